using System.Security.Cryptography;
using System.Text;
using DES = ZANDREL.Encrypt.DES;
using RC2 = ZANDREL.Encrypt.RC2;

/// <summary>
/// Prints what the shell's ciphers make of the given texts, one line each, the MD5 digest of the key, and
/// what the system's own DES does: "system DES ok" or "system DES failed: message". A failing cipher prints
/// its error in place of its result.
/// </summary>
internal static class CipherLines
{
    /// <summary>The length of the large input: past the size that decrypts in parallel.</summary>
    public const int LargeLength = (3 * 1024 * 1024) + 5;

    public static int Write(TextWriter output, string key, IReadOnlyList<string> texts)
    {
        output.WriteLine("system DES " + Outcome(() =>
        {
            using var des = System.Security.Cryptography.DES.Create();
            des.Key = Encoding.ASCII.GetBytes(key);
            des.EncryptCbc(new byte[3], des.Key);
            return "ok";
        }));
        foreach (var text in texts)
        {
            output.WriteLine($"DES hex {Outcome(() => RoundTrip(DES.Encrypt(text, key), cipher => DES.Decrypt(cipher, key), text))}");
            output.WriteLine($"RC2 hex {Outcome(() => RoundTrip(RC2.Encrypt(text, key), cipher => RC2.Decrypt(cipher, key), text))}");
            output.WriteLine($"DES base64 {Outcome(() => RoundTrip(DES.Encryptbase64(text, key), cipher => DES.Decryptbase64(cipher, key), text))}");
            output.WriteLine($"RC2 base64 {Outcome(() => RoundTrip(RC2.Encryptbase64(text, key), cipher => RC2.Decryptbase64(cipher, key), text))}");
        }
        output.WriteLine($"MD5 {Outcome(() => ZANDREL.Encrypt.Custom.CEncrypt.UMD5(key))}");
        var large = new byte[LargeLength];
        new Random(LargeLength).NextBytes(large);
        output.WriteLine($"DES large {Outcome(() => Digest(DES.Encrypt(large, key), DES.Decrypt(DES.Encrypt(large, key), key), large))}");
        output.WriteLine($"RC2 large {Outcome(() => Digest(RC2.Encrypt(large, key), RC2.Decrypt(RC2.Encrypt(large, key), key), large))}");
        return 0;
    }

    private static string RoundTrip(string cipher, Func<string, string> decrypt, string plain) =>
        decrypt(cipher) == plain ? cipher : $"{cipher} does not decrypt to the text";

    private static string Digest(byte[] cipher, byte[] decrypted, byte[] plain) =>
        decrypted.AsSpan().SequenceEqual(plain) ? Convert.ToHexString(SHA256.HashData(cipher)) : "does not decrypt to the input";

    private static string Outcome(Func<string> run)
    {
        try
        {
            return run();
        }
        catch (CryptographicException e)
        {
            return "failed: " + e.Message;
        }
    }
}
