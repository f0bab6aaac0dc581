using System.Security.Cryptography;

/// <summary>What a release statement says of a file: its length in bytes and its SHA-256, in lowercase hexadecimal.</summary>
public readonly record struct FileFacts(long Length, string Sha256)
{
    /// <summary>The facts of <paramref name="content"/>.</summary>
    public static FileFacts Of(ReadOnlySpan<byte> content) => new(content.Length, Convert.ToHexStringLower(SHA256.HashData(content)));

    /// <summary>The facts of the file at <paramref name="path"/>, read once.</summary>
    public static FileFacts OfFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        return new FileFacts(stream.Length, Convert.ToHexStringLower(SHA256.HashData(stream)));
    }

    /// <summary>"N bytes, SHA-256 hex": the form log lines give.</summary>
    public override string ToString() => $"{Length:N0} bytes, SHA-256 {Sha256}";
}
