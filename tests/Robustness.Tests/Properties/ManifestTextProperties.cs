/*
 * Feeds ResInfo.FromJson and ManifestEntry.Parse with generated text. JsonValue builds nested
 * values of any kind, ManifestShaped builds objects close to a real manifest, and ManifestTexts
 * mixes both with plain strings, cut-off JSON and deep nesting. The first property accepts a null
 * record but checks every member of any other, and the second checks how an entry's name is split
 * off.
 */
using CsCheck;

namespace Robustness.Tests.Properties;

/// <summary>Manifest mapping: any text gives no record, or a record whose every member holds a value.</summary>
public sealed class ManifestTextProperties
{
    private static readonly string[] Members = ["mver", "url", "ver", "dver", "filecount", "date", "filelist", "other"];

    /// <summary>JSON values of every kind, nested, with the manifest's member names as keys.</summary>
    internal static readonly Gen<string> JsonValue = Gen.Recursive<string>((depth, self) =>
    {
        // Includes numbers that overflow, such as 2147483648, one above the int range, and strings
        // run through the serializer so that their escaping is valid JSON.
        var scalar = Gen.OneOf(
            Gen.OneOf(Gen.Const("null"), Gen.Const("true"), Gen.Const("0"), Gen.Const("-1"), Gen.Const("2147483648"), Gen.Const("1e400"), Gen.Const("1.5")),
            Gen.String[0, 12].Select(s => System.Text.Json.JsonSerializer.Serialize(s)),
            Gen.OneOf(Gen.Const("\"../x:1\""), Gen.Const("\"/etc/passwd:1\""), Gen.Const("\":1\""), Gen.Const("\"\""), Gen.Const("\"a/:1\"")));
        // Stops the recursion, so that values nest only a few levels here; deeper nesting comes
        // from the bracket runs in ManifestTexts.
        if (depth >= 3) return scalar;
        var array = self.Array[0, 5].Select(items => "[" + string.Join(',', items) + "]");
        // Keys are drawn independently, so one object can carry the same member twice.
        var member = Gen.Select(Gen.OneOf<string>(Members), self).Select((key, value) => $"\"{key}\":{value}");
        var obj = member.Array[0, 6].Select(members => "{" + string.Join(',', members) + "}");
        return Gen.Frequency((3, scalar), (2, array), (3, obj));
    });

    /// <summary>Objects with the manifest's members, mostly of the right kind, sometimes null or of another kind.</summary>
    internal static readonly Gen<string> ManifestShaped = Gen.Select(
            Gen.OneOf<string>("mver", "url", "ver", "dver", "date"),
            Gen.Frequency((6, Gen.String[0, 8].Select(s => System.Text.Json.JsonSerializer.Serialize(s))), (1, Gen.Const("null")), (1, JsonValue)))
        .Select((key, value) => $"\"{key}\":{value}")
        .Array[0, 4]
        .Select(Gen.Frequency(
            (4, Gen.OneOf<string>("\"a:1\"", "\"../b:1\"", "\"\"", "null", "\"/c\"", "\"d/e:2\"").Array[0, 5].Select(items => "\"filelist\":[" + string.Join(',', items) + "]")),
            (1, Gen.OneOf<string>("\"filelist\":null", "\"filelist\":{}", "\"filelist\":\"a\"", "\"filecount\":3", "\"filecount\":null", "\"filecount\":\"3\""))),
            (members, list) => "{" + string.Join(',', members.Append(list)) + "}");

    /// <summary>
    /// Listing ManifestShaped twice doubles its share, since OneOf picks evenly among its seven
    /// entries.
    /// </summary>
    internal static readonly Gen<string> ManifestTexts = Gen.OneOf(
        ManifestShaped,
        ManifestShaped,
        JsonValue,
        Gen.String[0, 60],
        JsonValue.Select(json => json.Length > 1 ? json[..(json.Length / 2)] : json),
        Gen.Int[1, 3000].Select(depth => new string('[', depth) + new string(']', depth)),
        JsonValue.Select(json => "\uFEFF " + json + " \n"));

    [Fact]
    public void AnyText_MapsToNoRecordOrToACompleteOne()
    {
        ManifestTexts.Sample(text =>
        {
            var info = ResInfo.FromJson(text);
            // Refusing the text is a valid outcome; only an exception or an incomplete record
            // fails.
            if (info is null) return;

            Assert.NotNull(info.mver);
            Assert.NotNull(info.url);
            Assert.NotNull(info.ver);
            Assert.NotNull(info.dver);
            Assert.NotNull(info.date);
            Assert.NotNull(info.filelist);
            Assert.All(info.filelist, Assert.NotNull);
            // The input may be formatted differently from the output, so the round trip compares
            // two serialized forms rather than the original text.
            Assert.Equal(info.ToJson(), ResInfo.FromJson(info.ToJson())!.ToJson());
            // An empty file list falls back to an empty entry, whose name must still not be null.
            Assert.NotNull(ManifestEntry.Parse(info.filelist.FirstOrDefault() ?? "").Name);
        }, iter: 5000);
    }

    [Fact]
    public void AnEntryNameIsTheTextBeforeTheFirstColon_ForAnyEntry()
    {
        Gen.String[0, 30].Sample(entry =>
        {
            var name = ManifestEntry.Parse(entry).Name;
            Assert.DoesNotContain(':', name);
            Assert.StartsWith(name, entry, StringComparison.Ordinal);
            // With no colon allowed in the name, this pins the cut to the first one: "a:1:2" gives
            // "a", ":1" gives an empty name and "abc" stays whole.
            Assert.True(name.Length == entry.Length || entry[name.Length] == ':');
        }, iter: 2000);
    }
}
