using System.Security.Cryptography;

namespace ZANDREL.Encrypt.Blocks;

/// <summary>What <see cref="ManagedDes"/> and <see cref="ManagedRC2"/> share: CBC with PKCS#7 or no padding over their block function.</summary>
internal static class ManagedCbc
{
    public static ICryptoTransform CreateTransform(BlockFunction cipher, byte[]? rgbIV, CipherMode mode, PaddingMode padding, bool encrypting)
    {
        if (mode != CipherMode.CBC) throw new NotSupportedException($"Only CBC mode is supported here, not {mode}.");
        if (rgbIV is null) throw new CryptographicException("The cipher mode specified requires that an initialization vector (IV) be used.");
        if (rgbIV.Length != BlockFunction.BlockBytes) throw new ArgumentException("Specified initialization vector (IV) does not match the block size for this algorithm.", nameof(rgbIV));
        return new CbcTransform(cipher, rgbIV, encrypting, IsPadded(padding));
    }

    public static bool TryEncrypt(BlockFunction cipher, ReadOnlySpan<byte> plaintext, ReadOnlySpan<byte> iv, Span<byte> destination, PaddingMode padding, out int written)
    {
        var padded = IsPadded(padding);
        var length = CbcMessage.CiphertextLength(plaintext.Length, padded);
        written = 0;
        if (destination.Length < length) return false;
        CbcMessage.Encrypt(cipher, CbcBlocks.Read(iv), plaintext, destination[..length], padded);
        written = length;
        return true;
    }

    public static bool TryDecrypt(BlockFunction cipher, ReadOnlySpan<byte> ciphertext, ReadOnlySpan<byte> iv, Span<byte> destination, PaddingMode padding, out int written) =>
        CbcMessage.TryDecrypt(cipher, CbcBlocks.Read(iv), ciphertext, destination, IsPadded(padding), out written);

    private static bool IsPadded(PaddingMode padding) => padding switch
    {
        PaddingMode.PKCS7 => true,
        PaddingMode.None => false,
        _ => throw new NotSupportedException($"Only PKCS#7 padding or none is supported here, not {padding}."),
    };
}
