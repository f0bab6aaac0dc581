using System.Security.Cryptography;
using ZANDREL.Encrypt.Blocks;

namespace ZANDREL.Encrypt;

/// <summary>
/// DES in CBC mode with PKCS#7 padding; the 8-character key text is also the initialisation vector.
/// Weak and semi-weak keys are refused by the cipher.
/// </summary>
public sealed class DES : SymmetricCrypto, IBlockCipher
{
    private DES()
    {
    }

    static SymmetricAlgorithm IBlockCipher.Create() => new ManagedDes();

    /// <summary>Encrypts the UTF-8 bytes of the text; returns uppercase hexadecimal.</summary>
    public static string Encrypt(string pToEncrypt, string sKey) => SymmetricEncrypt<DES>(pToEncrypt, sKey);

    /// <summary>Decrypts hexadecimal ciphertext (either case) to text.</summary>
    public static string Decrypt(string pToDecrypt, string sKey) => SymmetricDecrypt<DES>(pToDecrypt, sKey);

    /// <summary>Encrypts the UTF-8 bytes of the text; returns Base64.</summary>
    public static string Encryptbase64(string pToEncrypt, string sKey) => SymmetricEncryptbase64<DES>(pToEncrypt, sKey);

    /// <summary>Decrypts Base64 ciphertext to text.</summary>
    public static string Decryptbase64(string pToDecrypt, string sKey) => SymmetricDecryptbase64<DES>(pToDecrypt, sKey);

    /// <summary>Encrypts bytes into a new array.</summary>
    public static byte[] Encrypt(byte[] pToEncrypt, string sKey) => DoEncryptStream<DES>(pToEncrypt, KeyText.ToBytes(sKey));

    /// <summary>Decrypts bytes into a new array.</summary>
    public static byte[] Decrypt(byte[] pToDecrypt, string sKey) => DoDecryptStream<DES>(pToDecrypt, KeyText.ToBytes(sKey));
}
