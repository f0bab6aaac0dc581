using System.Security.Cryptography;
using System.Text;

namespace ZANDREL.Encrypt.Custom;

/// <summary>Repeating-key XOR and the MD5 text digest from which the build's keys are derived.</summary>
public abstract class CEncrypt
{
    /// <summary>For subclasses only; the members are static.</summary>
    protected CEncrypt()
    {
    }

    /// <summary>
    /// XORs <paramref name="inputByteArray"/> in place with <paramref name="sKey"/> repeated over its length
    /// and returns the same array; applying it twice restores the input. An empty key fails with "InvalidKeySize".
    /// </summary>
    public static byte[] DoXOR(byte[] inputByteArray, byte[] sKey)
    {
        ArgumentNullException.ThrowIfNull(inputByteArray);
        ArgumentNullException.ThrowIfNull(sKey);
        if (sKey.Length == 0) throw new ArgumentException("InvalidKeySize");
        if (inputByteArray.Length != 0) XorKeyPattern.Xor(inputByteArray, sKey);
        return inputByteArray;
    }

    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="seed"/> as 32 uppercase hexadecimal digits.</summary>
    public static string UMD5(string seed)
    {
        ArgumentNullException.ThrowIfNull(seed);
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(seed)));
    }
}
