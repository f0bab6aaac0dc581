using System.Globalization;
using System.Text.Json;

/// <summary>
/// The signed release statement "release.json" beside the manifest: which release of the download root
/// this is, until when it may be used, which region and platform folder it is for, and the length and
/// SHA-256 of "info.txt" and of every file it lists. "release.json.sig" is the raw Ed25519 signature of
/// its exact bytes. The JSON is one object whose member "signed" holds the body; members a client does not
/// know are left alone, so later formats can add to it.
/// </summary>
public sealed class ReleaseStatement
{
    /// <summary>The body's "_type".</summary>
    public const string Type = "release";

    /// <summary>The body's "format_version": the format of this body.</summary>
    public const string FormatVersion = "1";

    /// <summary>The release number: grows with every signing of the download root.</summary>
    public required long Release { get; init; }

    /// <summary>After this moment (UTC) the statement is no longer to be used.</summary>
    public required DateTimeOffset Expires { get; init; }

    /// <summary>The region code the download root is for.</summary>
    public required string Region { get; init; }

    /// <summary>The platform folder of the download path ("android").</summary>
    public required string Platform { get; init; }

    /// <summary>The length and SHA-256 of the exact bytes of "info.txt".</summary>
    public required FileFacts Manifest { get; init; }

    /// <summary>The length and SHA-256 of every file "info.txt" lists, by its name.</summary>
    public required IReadOnlyDictionary<string, FileFacts> Files { get; init; }

    /// <summary>The statement as UTF-8 JSON, indented, the files in ordinal order of their names.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("signed");
            json.WriteString("_type", Type);
            json.WriteString("format_version", FormatVersion);
            json.WriteNumber("release", Release);
            json.WriteString("expires", Expires.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            json.WriteString("region", Region);
            json.WriteString("platform", Platform);
            WriteFacts(json, "manifest", Manifest);
            json.WriteStartObject("files");
            foreach (var (name, facts) in Files.OrderBy(file => file.Key, StringComparer.Ordinal)) WriteFacts(json, name, facts);
            json.WriteEndObject();
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads a statement; null, with the reason in <paramref name="problem"/>, when the bytes are not one.</summary>
    public static ReleaseStatement? Parse(ReadOnlySpan<byte> json, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { AllowDuplicateProperties = false });
            return Read(document.RootElement, out problem);
        }
        catch (JsonException e)
        {
            problem = $"it is not JSON ({e.Message})";
            return null;
        }
    }

    private static ReleaseStatement? Read(JsonElement root, out string problem)
    {
        problem = "";
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("signed", out var body) || body.ValueKind != JsonValueKind.Object)
        {
            problem = "it has no \"signed\" object";
            return null;
        }
        if (Text(body, "_type") != Type || Text(body, "format_version") != FormatVersion)
        {
            problem = $"it is not a release statement of format {FormatVersion}";
            return null;
        }
        if (!body.TryGetProperty("release", out var release) || release.ValueKind != JsonValueKind.Number || !release.TryGetInt64(out var number) || number < 1)
        {
            problem = "its \"release\" is no whole number from 1";
            return null;
        }
        if (Text(body, "expires") is not { } expiresText
            || !DateTimeOffset.TryParse(expiresText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var expires))
        {
            problem = "its \"expires\" is no ISO 8601 time";
            return null;
        }
        if (Text(body, "region") is not { } region || Text(body, "platform") is not { } platform)
        {
            problem = "it names no \"region\" or \"platform\"";
            return null;
        }
        if (!body.TryGetProperty("manifest", out var manifestFacts) || ReadFacts(manifestFacts) is not { } manifest)
        {
            problem = "its \"manifest\" has no length and SHA-256";
            return null;
        }
        if (!body.TryGetProperty("files", out var filesObject) || filesObject.ValueKind != JsonValueKind.Object)
        {
            problem = "it has no \"files\" object";
            return null;
        }
        var files = new Dictionary<string, FileFacts>(StringComparer.Ordinal);
        foreach (var file in filesObject.EnumerateObject())
        {
            if (ReadFacts(file.Value) is not { } facts)
            {
                problem = $"its file \"{file.Name}\" has no length and SHA-256";
                return null;
            }
            files[file.Name] = facts;
        }
        return new ReleaseStatement { Release = number, Expires = expires, Region = region, Platform = platform, Manifest = manifest, Files = files };
    }

    private static string? Text(JsonElement body, string name) =>
        body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static FileFacts? ReadFacts(JsonElement facts)
    {
        if (facts.ValueKind != JsonValueKind.Object) return null;
        if (!facts.TryGetProperty("length", out var length) || length.ValueKind != JsonValueKind.Number || !length.TryGetInt64(out var bytes) || bytes < 0) return null;
        if (Text(facts, "sha256") is not { Length: 64 } sha256 || !sha256.All(char.IsAsciiHexDigitLower)) return null;
        return new FileFacts(bytes, sha256);
    }

    private static void WriteFacts(Utf8JsonWriter json, string name, FileFacts facts)
    {
        json.WriteStartObject(name);
        json.WriteNumber("length", facts.Length);
        json.WriteString("sha256", facts.Sha256);
        json.WriteEndObject();
    }
}
