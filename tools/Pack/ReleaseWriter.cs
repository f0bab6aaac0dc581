using System.Security.Cryptography;

namespace Pack;

/// <summary>
/// Writes the signed release statement of a platform folder: "release.json", with the release number,
/// the expiry, the region and platform folder, and the length and SHA-256 of "info.txt" and of every file
/// it lists, and "release.json.sig", its raw Ed25519 signature.
/// </summary>
public static class ReleaseWriter
{
    /// <summary>Days a statement is valid unless told otherwise.</summary>
    public const int DefaultExpiresDays = 30;

    /// <summary>
    /// Signs the manifest and files of <paramref name="down"/> as they are now. The release number is
    /// <paramref name="release"/>, or one more than the statement there (1 when there is none).
    /// </summary>
    /// <exception cref="PackException">The manifest or a listed file is missing, a file does not match its MD5, or the key is no Ed25519 private key.</exception>
    public static ReleaseStatement Write(string down, string region, string signingKey, long? release, int expiresDays)
    {
        var manifestPath = Path.Combine(down, ResourceFiles.Manifest);
        if (!File.Exists(manifestPath)) throw new PackException($"{down} holds no \"{ResourceFiles.Manifest}\" to sign.");
        var manifestBytes = File.ReadAllBytes(manifestPath);
        var manifest = ResInfo.FromJson(System.Text.Encoding.UTF8.GetString(manifestBytes).Trim())
            ?? throw new PackException($"{manifestPath} is not a manifest.");
        var files = new Dictionary<string, FileFacts>(StringComparer.Ordinal);
        foreach (var entry in manifest.filelist.Select(ManifestEntry.Parse))
        {
            files[entry.Name] = Facts(down, entry);
        }
        var number = release ?? Previous(down) + 1;
        if (number < 1) throw new PackException($"The release number {number} must be 1 or more.");
        var now = DateTimeOffset.UtcNow;
        var statement = new ReleaseStatement
        {
            Release = number,
            Expires = new DateTimeOffset(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero).AddDays(expiresDays),
            Region = region,
            Platform = ResourceFiles.Platform,
            Manifest = FileFacts.Of(manifestBytes),
            Files = files,
        };
        var bytes = statement.ToJson();
        var signature = ManifestSigner.Sign(signingKey, bytes);
        File.WriteAllBytes(Path.Combine(down, ResourceFiles.Release), bytes);
        File.WriteAllBytes(Path.Combine(down, ResourceFiles.ReleaseSignature), signature);
        return statement;
    }

    /// <summary>The release number of the statement in <paramref name="down"/>; 0 when there is none that can be read.</summary>
    public static long Previous(string down)
    {
        var path = Path.Combine(down, ResourceFiles.Release);
        return File.Exists(path) && ReleaseStatement.Parse(File.ReadAllBytes(path), out _) is { } statement ? statement.Release : 0;
    }

    /// <summary>Removes a statement and its signature, so an unsigned root carries none that no longer fits.</summary>
    public static void Remove(string down)
    {
        File.Delete(Path.Combine(down, ResourceFiles.Release));
        File.Delete(Path.Combine(down, ResourceFiles.ReleaseSignature));
    }

    private static FileFacts Facts(string down, ManifestEntry entry)
    {
        var path = Path.Combine(down, entry.Name);
        if (!File.Exists(path)) throw new PackException($"The listed file \"{entry.Name}\" is missing from {down}.");
        using var stream = File.OpenRead(path);
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        using var sha256 = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            md5.AppendData(buffer, 0, read);
            sha256.AppendData(buffer, 0, read);
        }
        if (entry.Md5 is { } expected && !md5.GetHashAndReset().AsSpan().SequenceEqual(expected))
        {
            throw new PackException($"\"{entry.Name}\" in {down} does not match the MD5 \"{ResourceFiles.Manifest}\" lists for it.");
        }
        return new FileFacts(stream.Length, Convert.ToHexStringLower(sha256.GetHashAndReset()));
    }
}
