using System.Security.Cryptography;

namespace Zandrel.Launch.Cache;

/// <summary>A file's MD5 and, when asked for, its length and SHA-256, from one read.</summary>
internal readonly record struct FileDigests(byte[] Md5, FileFacts? Facts)
{
    private const int BufferSize = 81920;

    public static FileDigests Of(string path, bool withSha256)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        using var sha256 = withSha256 ? IncrementalHash.CreateHash(HashAlgorithmName.SHA256) : null;
        var buffer = new byte[BufferSize];
        long length = 0;
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            md5.AppendData(buffer, 0, read);
            sha256?.AppendData(buffer, 0, read);
            length += read;
        }
        return new FileDigests(md5.GetHashAndReset(), sha256 is null ? null : new FileFacts(length, Convert.ToHexStringLower(sha256.GetHashAndReset())));
    }

    /// <summary>Whether the MD5 is <paramref name="expectedMd5"/> and, when given, the length and SHA-256 are <paramref name="stated"/>.</summary>
    public bool Match(byte[] expectedMd5, FileFacts? stated) => Md5.AsSpan().SequenceEqual(expectedMd5) && (stated is null || Facts == stated);
}
