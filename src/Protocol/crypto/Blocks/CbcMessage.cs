using System.Security.Cryptography;

namespace ZANDREL.Encrypt.Blocks;

/// <summary>
/// A whole message in CBC mode, with PKCS#7 or no padding. Decryption reads the padded last block
/// first, so the output is allocated once at its exact length, and a destination may be the ciphertext itself.
/// </summary>
internal static class CbcMessage
{
    public static int CiphertextLength(int plaintextLength, bool padded) => padded ? Pkcs7.PaddedLength(plaintextLength) : plaintextLength;

    /// <summary>Enciphers into <paramref name="destination"/>, which holds <see cref="CiphertextLength"/> bytes.</summary>
    /// <exception cref="CryptographicException">Unpadded input that is not whole blocks.</exception>
    public static void Encrypt(BlockFunction cipher, ulong iv, ReadOnlySpan<byte> plaintext, Span<byte> destination, bool padded)
    {
        var whole = plaintext.Length - (plaintext.Length % BlockFunction.BlockBytes);
        if (!padded && whole != plaintext.Length) throw new CryptographicException(Pkcs7.PartialBlock);
        var chain = CbcBlocks.Encrypt(cipher, iv, plaintext[..whole], destination);
        if (!padded) return;
        Span<byte> last = stackalloc byte[BlockFunction.BlockBytes];
        Pkcs7.Pad(plaintext[whole..], last);
        CbcBlocks.Encrypt(cipher, chain, last, destination[whole..]);
    }

    /// <exception cref="CryptographicException">Not whole blocks, or the padding does not check out.</exception>
    public static byte[] Decrypt(BlockFunction cipher, ulong iv, ReadOnlySpan<byte> ciphertext, bool padded)
    {
        CheckWholeBlocks(ciphertext);
        if (!padded)
        {
            var plain = GC.AllocateUninitializedArray<byte>(ciphertext.Length);
            CbcBlocks.Decrypt(cipher, iv, ciphertext, plain);
            return plain;
        }
        Span<byte> last = stackalloc byte[BlockFunction.BlockBytes];
        var lastLength = DecryptPaddedLast(cipher, iv, ciphertext, last);
        var body = ciphertext.Length - BlockFunction.BlockBytes;
        var output = GC.AllocateUninitializedArray<byte>(body + lastLength);
        CbcBlocks.Decrypt(cipher, iv, ciphertext[..body], output);
        last[..lastLength].CopyTo(output.AsSpan(body));
        return output;
    }

    /// <summary>Deciphers into <paramref name="destination"/>; false, with nothing written, when it is too small.</summary>
    /// <exception cref="CryptographicException">Not whole blocks, or the padding does not check out.</exception>
    public static bool TryDecrypt(BlockFunction cipher, ulong iv, ReadOnlySpan<byte> ciphertext, Span<byte> destination, bool padded, out int written)
    {
        CheckWholeBlocks(ciphertext);
        written = 0;
        if (!padded)
        {
            if (destination.Length < ciphertext.Length) return false;
            CbcBlocks.Decrypt(cipher, iv, ciphertext, destination);
            written = ciphertext.Length;
            return true;
        }
        Span<byte> last = stackalloc byte[BlockFunction.BlockBytes];
        var lastLength = DecryptPaddedLast(cipher, iv, ciphertext, last);
        var body = ciphertext.Length - BlockFunction.BlockBytes;
        if (destination.Length < body + lastLength) return false;
        CbcBlocks.Decrypt(cipher, iv, ciphertext[..body], destination);
        last[..lastLength].CopyTo(destination[body..]);
        written = body + lastLength;
        return true;
    }

    private static void CheckWholeBlocks(ReadOnlySpan<byte> ciphertext)
    {
        if (ciphertext.Length % BlockFunction.BlockBytes != 0) throw new CryptographicException(Pkcs7.PartialBlock);
    }

    // The last block deciphered and its padding checked; how many of its bytes are data.
    private static int DecryptPaddedLast(BlockFunction cipher, ulong iv, ReadOnlySpan<byte> ciphertext, Span<byte> last)
    {
        if (ciphertext.IsEmpty) throw new CryptographicException(Pkcs7.InvalidPadding);
        var body = ciphertext.Length - BlockFunction.BlockBytes;
        var before = body == 0 ? iv : CbcBlocks.Read(ciphertext[(body - BlockFunction.BlockBytes)..]);
        CbcBlocks.Decrypt(cipher, before, ciphertext[body..], last);
        return Pkcs7.DataLength(last);
    }
}
