using System.Text.Json;

namespace Zandrel.Launch.Release;

/// <summary>
/// The signed statement of a shell feed, "shell-release.json" beside its packages: the length and
/// SHA-256 of every package, by file name (the facts a release statement gives of a file). "shell-release.json.sig" is the raw Ed25519 signature of
/// its exact bytes by an update key. A package the feed offers is applied only when it is listed
/// with the same length and SHA-256.
/// </summary>
internal sealed class ShellReleaseStatement
{
    /// <summary>The statement's file name in the feed.</summary>
    public const string FileName = "shell-release.json";

    /// <summary>Its signature's file name in the feed.</summary>
    public const string SignatureFileName = FileName + ".sig";

    private readonly Dictionary<string, FileFacts> packages;

    private ShellReleaseStatement(Dictionary<string, FileFacts> packages) => this.packages = packages;

    /// <summary>The statement JSON for <paramref name="files"/>: {"packages":{"NAME":{"length":N,"sha256":"hex"}}}.</summary>
    public static byte[] ToJson(IEnumerable<ShellPackageFile> files)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("packages");
            foreach (var file in files.OrderBy(f => f.FileName, StringComparer.Ordinal))
            {
                json.WriteStartObject(file.FileName);
                json.WriteNumber("length", file.Length);
                json.WriteString("sha256", file.Sha256.ToLowerInvariant());
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a statement; null, with the reason in <paramref name="problem"/>, when the bytes are not one.</summary>
    public static ShellReleaseStatement? Parse(ReadOnlySpan<byte> bytes, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("packages", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                problem = "it has no \"packages\" object";
                return null;
            }
            var packages = new Dictionary<string, FileFacts>(StringComparer.Ordinal);
            foreach (var package in list.EnumerateObject())
            {
                if (Facts(package.Value) is not { } facts)
                {
                    problem = $"its package \"{package.Name}\" has no length and SHA-256";
                    return null;
                }
                packages[package.Name] = facts;
            }
            problem = "";
            return new ShellReleaseStatement(packages);
        }
        catch (JsonException e)
        {
            problem = $"it is not JSON of a statement ({e.Message})";
            return null;
        }
    }

    private static FileFacts? Facts(JsonElement package)
    {
        if (package.ValueKind != JsonValueKind.Object) return null;
        if (!package.TryGetProperty("length", out var length) || length.ValueKind != JsonValueKind.Number || !length.TryGetInt64(out var bytes) || bytes < 0) return null;
        if (!package.TryGetProperty("sha256", out var sha) || sha.ValueKind != JsonValueKind.String || sha.GetString() is not { Length: 64 } hex || !hex.All(char.IsAsciiHexDigit)) return null;
        return new FileFacts(bytes, hex.ToLowerInvariant());
    }

    /// <summary>Why <paramref name="file"/> is not the package this statement names, or null when it is.</summary>
    public string? Mismatch(ShellPackageFile file)
    {
        if (!packages.TryGetValue(file.FileName, out var listed)) return $"\"{file.FileName}\" is not listed in \"{FileName}\"";
        if (listed.Length != file.Length) return $"\"{file.FileName}\" is {file.Length:N0} bytes, the statement says {listed.Length:N0}";
        if (!string.Equals(listed.Sha256, file.Sha256, StringComparison.OrdinalIgnoreCase)) return $"the SHA-256 of \"{file.FileName}\" is not the one the statement names";
        return null;
    }
}
