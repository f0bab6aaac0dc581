using System.Security.Cryptography;

namespace Engine.Web;

/// <summary>
/// Digests of a file body taken as the bytes are written, carried from one request to the next that
/// continues the file: a request that resumes appends to them, one that rewrites the file starts them
/// again, and one that finds the kept part other than it was left (its length or last write changed)
/// reads that part back first. Once a request with it succeeded, it covers the whole file.
/// </summary>
public sealed class BodyDigest : IDisposable
{
    private const int ReadBufferSize = 81920;

    private readonly HashAlgorithmName[] algorithms;
    private readonly IncrementalHash[] hashes;
    private (long Length, DateTime LastWrite)? leftAs;

    /// <summary>Digests under each of <paramref name="algorithms"/> (MD5, SHA-256, ...), of no bytes yet.</summary>
    public BodyDigest(params HashAlgorithmName[] algorithms)
    {
        ArgumentNullException.ThrowIfNull(algorithms);
        if (algorithms.Length == 0) throw new ArgumentException("A body digest needs an algorithm.", nameof(algorithms));
        this.algorithms = algorithms;
        hashes = Array.ConvertAll(algorithms, IncrementalHash.CreateHash);
    }

    /// <summary>The body bytes digested, from the file's first byte on.</summary>
    public long Length { get; private set; }

    /// <summary>The digest under <paramref name="algorithm"/> of the <see cref="Length"/> bytes digested.</summary>
    public byte[] HashOf(HashAlgorithmName algorithm)
    {
        var index = Array.IndexOf(algorithms, algorithm);
        if (index < 0) throw new ArgumentException($"The body is not digested under {algorithm}.", nameof(algorithm));
        return hashes[index].GetCurrentHash();
    }

    /// <summary>Frees the hash states.</summary>
    public void Dispose()
    {
        foreach (var hash in hashes) hash.Dispose();
    }

    internal void Append(ReadOnlySpan<byte> bytes)
    {
        foreach (var hash in hashes) hash.AppendData(bytes);
        Length += bytes.Length;
    }

    /// <summary>
    /// Makes the digests those of the first <paramref name="kept"/> bytes of <paramref name="path"/>, which a
    /// request is about to continue: kept as they are when the file is as the last request left it, else
    /// read back from the file (nothing to read when the file starts afresh).
    /// </summary>
    internal void Begin(string path, long kept)
    {
        if (kept > 0 && kept == Length && leftAs == State(path)) return;
        Restart();
        if (kept == 0) return;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        var buffer = new byte[ReadBufferSize];
        while (Length < kept)
        {
            var read = file.Read(buffer, 0, (int)Math.Min(buffer.Length, kept - Length));
            if (read == 0) throw new IOException($"{path} ends before the {kept:N0} bytes it is continued after");
            Append(buffer.AsSpan(0, read));
        }
    }

    /// <summary>Notes how the request left the file once it closed it, so the next request can tell it is unchanged.</summary>
    internal void Left(string path) => leftAs = State(path);

    private void Restart()
    {
        foreach (var hash in hashes) hash.GetHashAndReset();
        Length = 0;
        leftAs = null;
    }

    private static (long, DateTime)? State(string path)
    {
        var file = new FileInfo(path);
        return file.Exists ? (file.Length, file.LastWriteTimeUtc) : null;
    }
}
