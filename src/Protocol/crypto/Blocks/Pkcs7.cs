using System.Security.Cryptography;

namespace ZANDREL.Encrypt.Blocks;

/// <summary>PKCS#7 padding of 64-bit blocks: 1 to 8 bytes of value n, a whole block when the input is already whole.</summary>
internal static class Pkcs7
{
    // The platform's own texts, so a caller sees the same errors as from the system's ciphers.
    public const string InvalidPadding = "Padding is invalid and cannot be removed.";
    public const string PartialBlock = "The input data is not a complete block.";

    /// <summary>The padded length of <paramref name="length"/> bytes.</summary>
    public static int PaddedLength(int length) => checked(length + (BlockFunction.BlockBytes - (length % BlockFunction.BlockBytes)));

    /// <summary>The last, padded block for the <paramref name="rest"/> bytes left after the whole blocks.</summary>
    public static void Pad(ReadOnlySpan<byte> rest, Span<byte> block)
    {
        rest.CopyTo(block);
        block[rest.Length..].Fill((byte)(BlockFunction.BlockBytes - rest.Length));
    }

    /// <summary>How many bytes of the deciphered last <paramref name="block"/> are data.</summary>
    /// <exception cref="CryptographicException">The padding does not check out.</exception>
    public static int DataLength(ReadOnlySpan<byte> block)
    {
        var count = block[^1];
        if (count is 0 or > BlockFunction.BlockBytes) throw new CryptographicException(InvalidPadding);
        var bad = 0;
        for (var i = block.Length - count; i < block.Length; i++) bad |= block[i] ^ count;
        if (bad != 0) throw new CryptographicException(InvalidPadding);
        return block.Length - count;
    }
}
