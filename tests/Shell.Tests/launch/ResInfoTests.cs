/*
 * Checks the JSON form of ResInfo, the manifest record, in both directions, and two helpers that
 * read an entry's name and build the manifest's address. Reading is lenient about single values
 * but gives null for text that is no manifest object. Writing is compact and leaves readable
 * characters unescaped.
 */
namespace Shell.Tests.launch;

public sealed class ResInfoTests
{
    [Fact]
    public void Maps_to_compact_json_in_declaration_order_and_back()
    {
        var info = new ResInfo { mver = "1.0.1", url = "u", ver = "2", dver = "3", filecount = 1, date = "d", filelist = ["a.bin:1"] };

        var json = info.ToJson();

        Assert.Equal("{\"mver\":\"1.0.1\",\"url\":\"u\",\"ver\":\"2\",\"dver\":\"3\",\"filecount\":1,\"date\":\"d\",\"filelist\":[\"a.bin:1\"]}", json);
        var back = ResInfo.FromJson(json)!;
        Assert.Equal((info.mver, info.url, info.ver, info.dver, info.filecount, info.date), (back.mver, back.url, back.ver, back.dver, back.filecount, back.date));
        Assert.Equal(info.filelist, back.filelist);
    }

    [Fact]
    public void Absent_or_null_members_keep_their_initial_values()
    {
        // A null mver falls back to "1.0" just as an absent one would, and the unknown member
        // extra is skipped.
        var info = ResInfo.FromJson("{\"ver\":\"5\",\"mver\":null,\"filelist\":null,\"extra\":1}")!;

        Assert.Equal(("1.0", "", "5", "", 0, ""), (info.mver, info.url, info.ver, info.dver, info.filecount, info.date));
        Assert.Empty(info.filelist);
    }

    /// <summary>
    /// Broken JSON, other JSON values and an object whose filelist is not a list are treated alike:
    /// null, with no exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{\"filelist\":\"a\"}")]
    [InlineData("{")]
    public void Texts_that_are_not_a_manifest_object_give_no_record(string text)
    {
        Assert.Null(ResInfo.FromJson(text));
    }

    /// <summary>
    /// A number read as text keeps its spelling, so -2e3 stays "-2e3" and is not worked out to
    /// -2000. filecount takes 3 from the text "3" but falls back to 0 for "three", an array or
    /// 1e40, which is beyond an int.
    /// </summary>
    [Theory]
    [InlineData("{\"ver\":7.1,\"mver\":1,\"dver\":-2e3,\"filecount\":\"3\",\"filelist\":[\"a.bin:1\"]}", "7.1", "1", "-2e3", 3)]
    [InlineData("{\"ver\":\"7\",\"filecount\":\"three\",\"sig\":{\"k\":[1,2]},\"filelist\":[\"a.bin:1\"]}", "7", "1.0", "", 0)]
    [InlineData("{\"ver\":\"7\",\"filecount\":[3],\"more\":true,\"filelist\":[\"a.bin:1\"]}", "7", "1.0", "", 0)]
    [InlineData("{\"ver\":\"7\",\"filecount\":1e40,\"filelist\":[\"a.bin:1\"]}", "7", "1.0", "", 0)]
    public void Numbers_are_read_as_texts_and_the_unread_count_or_unknown_members_never_make_a_manifest_bad(string text, string ver, string mver, string dver, int count)
    {
        var info = ResInfo.FromJson(text);

        Assert.NotNull(info);
        Assert.Equal((ver, mver, dver, count), (info.ver, info.mver, info.dver, info.filecount));
        Assert.Equal(["a.bin:1"], info.filelist);
    }

    [Fact]
    public void Text_is_written_as_itself_and_only_what_json_must_escape_is_escaped()
    {
        var info = new ResInfo { url = "https://store.example/?a=1&b=<2>+'x'", date = "2025年3月14日 é 👍🏽", filelist = ["ui/中.ab:1", "q\"uote\\back\nline\u0001:1"] };

        var json = info.ToJson();

        Assert.Contains("\"url\":\"https://store.example/?a=1&b=<2>+'x'\"", json, StringComparison.Ordinal);
        Assert.Contains("\"date\":\"2025年3月14日 é 👍🏽\"", json, StringComparison.Ordinal);
        Assert.Contains("\"ui/中.ab:1\"", json, StringComparison.Ordinal);
        Assert.Contains("\"q\\\"uote\\\\back\\nline\\u0001:1\"", json, StringComparison.Ordinal);
        Assert.DoesNotContain("\\u00", json.Replace("\\u0001", "", StringComparison.Ordinal), StringComparison.Ordinal);
        var back = ResInfo.FromJson(json)!;
        Assert.Equal((info.url, info.date), (back.url, back.date));
        Assert.Equal(info.filelist, back.filelist);
    }

    /// <summary>
    /// A leading colon gives an empty name, not an error.
    /// </summary>
    [Theory]
    [InlineData("a/b.bin:123", "a/b.bin")]
    [InlineData("a.bin:1:2", "a.bin")]
    [InlineData("plain.bin", "plain.bin")]
    [InlineData(":x", "")]
    public void The_entry_name_is_the_part_before_the_first_colon(string entry, string name)
    {
        Assert.Equal(name, ManifestEntry.Parse(entry).Name);
    }

    [Fact]
    public void The_manifest_url_carries_the_local_minute()
    {
        // The 59 seconds are cut off, not rounded, and month, hour and minute are padded to two
        // digits: 2025 03 14 09 05.
        Assert.Equal("http://h/020001/down/android/info.txt?t=202503140905",
            Preload.ManifestUrl("http://h/020001/down/android/", new DateTime(2025, 3, 14, 9, 5, 59)));
    }
}
