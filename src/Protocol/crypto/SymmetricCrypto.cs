using System.Security.Cryptography;
using System.Text;

namespace ZANDREL.Encrypt;

/// <summary>
/// Block-cipher helpers written once for any symmetric cipher: CBC with PKCS#7 padding, the key bytes
/// doubling as the initialisation vector, ciphertext as hexadecimal, Base64 or raw bytes.
/// </summary>
public abstract class SymmetricCrypto
{
    /// <summary>Cipher block chaining.</summary>
    public const CipherMode Mode = CipherMode.CBC;

    /// <summary>PKCS#7 padding.</summary>
    public const PaddingMode Padding = PaddingMode.PKCS7;

    /// <summary>For subclasses only; the members are static.</summary>
    protected SymmetricCrypto()
    {
    }

    /// <summary>Encrypts the UTF-8 bytes of <paramref name="pToEncrypt"/> under <paramref name="sKey"/> with <typeparamref name="T"/>; the ciphertext as uppercase hexadecimal.</summary>
    protected static string SymmetricEncrypt<T>(string pToEncrypt, string sKey) where T : IBlockCipher
    {
        ArgumentNullException.ThrowIfNull(pToEncrypt);
        return Convert.ToHexString(DoEncryptStream<T>(Encoding.UTF8.GetBytes(pToEncrypt), KeyText.ToBytes(sKey)));
    }

    /// <summary>Parses pairs of hexadecimal digits (either case; a final odd character is ignored) and decrypts them.</summary>
    protected static string SymmetricDecrypt<T>(string pToDecrypt, string sKey) where T : IBlockCipher
    {
        ArgumentNullException.ThrowIfNull(pToDecrypt);
        var cipherBytes = Convert.FromHexString(pToDecrypt.AsSpan(0, pToDecrypt.Length / 2 * 2));
        return Encoding.UTF8.GetString(DoDecryptStream<T>(cipherBytes, KeyText.ToBytes(sKey)));
    }

    /// <summary>Encrypts the UTF-8 bytes of <paramref name="pToEncrypt"/> under <paramref name="sKey"/> with <typeparamref name="T"/>; the ciphertext in Base64.</summary>
    protected static string SymmetricEncryptbase64<T>(string pToEncrypt, string sKey) where T : IBlockCipher
    {
        ArgumentNullException.ThrowIfNull(pToEncrypt);
        return Convert.ToBase64String(DoEncryptStream<T>(Encoding.UTF8.GetBytes(pToEncrypt), KeyText.ToBytes(sKey)));
    }

    /// <summary>Decrypts Base64 ciphertext under <paramref name="sKey"/> with <typeparamref name="T"/>; the plain text from its UTF-8 bytes.</summary>
    protected static string SymmetricDecryptbase64<T>(string pToDecrypt, string sKey) where T : IBlockCipher
    {
        ArgumentNullException.ThrowIfNull(pToDecrypt);
        return Encoding.UTF8.GetString(DoDecryptStream<T>(Convert.FromBase64String(pToDecrypt), KeyText.ToBytes(sKey)));
    }

    /// <summary>Encrypts bytes under a key of the cipher's key length with <typeparamref name="T"/> in CBC mode with PKCS#7 padding.</summary>
    protected static byte[] DoEncryptStream<T>(byte[] inputByteArray, byte[] key) where T : IBlockCipher
    {
        ArgumentNullException.ThrowIfNull(inputByteArray);
        using var cipher = CreateCipher<T>(key);
        using var encryptor = cipher.CreateEncryptor();
        return encryptor.TransformFinalBlock(inputByteArray, 0, inputByteArray.Length);
    }

    /// <summary>Decrypts into a new array; large inputs are decrypted in chunks on several cores with the same result.</summary>
    protected static byte[] DoDecryptStream<T>(byte[] inputByteArray, byte[] key) where T : IBlockCipher
    {
        ArgumentNullException.ThrowIfNull(inputByteArray);
        using var cipher = CreateCipher<T>(key);
        if (ParallelCbc.Applies(cipher, inputByteArray.Length)) return ParallelCbc.Decrypt(cipher, inputByteArray, () => CreateCipher<T>(key));
        using var decryptor = cipher.CreateDecryptor();
        return decryptor.TransformFinalBlock(inputByteArray, 0, inputByteArray.Length);
    }

    private static SymmetricAlgorithm CreateCipher<T>(byte[] key) where T : IBlockCipher
    {
        ArgumentNullException.ThrowIfNull(key);
        var cipher = T.Create();
        try
        {
            cipher.Key = key;
            cipher.IV = key;
            cipher.Mode = Mode;
            cipher.Padding = Padding;
            return cipher;
        }
        catch
        {
            cipher.Dispose();
            throw;
        }
    }
}
