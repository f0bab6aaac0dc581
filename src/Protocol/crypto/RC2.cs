using System.Security.Cryptography;
using ZANDREL.Encrypt.Blocks;

namespace ZANDREL.Encrypt;

/// <summary>
/// RC2 in CBC mode with PKCS#7 padding; the 8-character key text is also the initialisation vector.
/// The effective key length follows the key length: 64 bits.
/// </summary>
public sealed class RC2 : SymmetricCrypto, IBlockCipher
{
    private RC2()
    {
    }

    static SymmetricAlgorithm IBlockCipher.Create() => new ManagedRC2();

    /// <summary>Encrypts the UTF-8 bytes of the text; returns uppercase hexadecimal.</summary>
    public static string Encrypt(string pToEncrypt, string sKey) => SymmetricEncrypt<RC2>(pToEncrypt, sKey);

    /// <summary>Decrypts hexadecimal ciphertext (either case) to text.</summary>
    public static string Decrypt(string pToDecrypt, string sKey) => SymmetricDecrypt<RC2>(pToDecrypt, sKey);

    /// <summary>Encrypts the UTF-8 bytes of the text; returns Base64.</summary>
    public static string Encryptbase64(string pToEncrypt, string sKey) => SymmetricEncryptbase64<RC2>(pToEncrypt, sKey);

    /// <summary>Decrypts Base64 ciphertext to text.</summary>
    public static string Decryptbase64(string pToDecrypt, string sKey) => SymmetricDecryptbase64<RC2>(pToDecrypt, sKey);

    /// <summary>Encrypts bytes into a new array.</summary>
    public static byte[] Encrypt(byte[] pToEncrypt, string sKey) => DoEncryptStream<RC2>(pToEncrypt, KeyText.ToBytes(sKey));

    /// <summary>Decrypts bytes into a new array.</summary>
    public static byte[] Decrypt(byte[] pToDecrypt, string sKey) => DoDecryptStream<RC2>(pToDecrypt, KeyText.ToBytes(sKey));
}
