using System.Text;

namespace ZANDREL.Encrypt.Custom;

/// <summary>Repeating-key XOR in text form (Base64 ciphertext) and byte form; enciphering and deciphering are one operation.</summary>
public class CEncryptXOR : CEncrypt
{
    /// <summary>For subclasses only; the members are static.</summary>
    protected CEncryptXOR()
    {
    }

    /// <summary>XOR-enciphers the UTF-8 bytes of the text under the ASCII bytes of the key; returns Base64.</summary>
    public static string Encrypt(string pToEncrypt, string sKey)
    {
        ArgumentNullException.ThrowIfNull(pToEncrypt);
        ArgumentNullException.ThrowIfNull(sKey);
        return Convert.ToBase64String(DoXOR(Encoding.UTF8.GetBytes(pToEncrypt), KeyText.ToBytes(sKey)));
    }

    /// <summary>Reverses <see cref="Encrypt"/>: Base64-decodes, XORs under the key and decodes UTF-8.</summary>
    public static string Decrypt(string pToDecrypt, string sKey)
    {
        ArgumentNullException.ThrowIfNull(pToDecrypt);
        ArgumentNullException.ThrowIfNull(sKey);
        return Encoding.UTF8.GetString(DoXOR(Convert.FromBase64String(pToDecrypt), KeyText.ToBytes(sKey)));
    }

    /// <summary>XORs the bytes in place under <paramref name="key"/> and returns the same array.</summary>
    public static byte[] EncryptBytes(byte[] inputByteArray, byte[] key) => DoXOR(inputByteArray, key);

    /// <summary>XORs the bytes in place under <paramref name="key"/> and returns the same array.</summary>
    public static byte[] DecryptBytes(byte[] inputByteArray, byte[] key) => DoXOR(inputByteArray, key);
}
