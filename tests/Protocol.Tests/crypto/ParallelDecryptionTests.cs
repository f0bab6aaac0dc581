/*
 * Holds the chunked decryption of large inputs to the result of a single platform transform.
 * Ciphertexts are made with the library's own encryption, then decrypted both ways with right
 * keys, wrong keys and damaged data. Outcomes are reduced to either the bytes or an error text, so
 * failures are compared as strictly as successes.
 */
using System.Security.Cryptography;

namespace ZANDREL.Encrypt.Tests;

/// <summary>
/// Large inputs decrypt in chunks on several cores; every outcome (plain bytes or error) must be that of
/// one pass through the platform's decryptor, at and around the size and chunk boundaries.
/// </summary>
public class ParallelDecryptionTests
{
    private const string Key = "A1B2C3D4";
    /// <summary>
    /// Taken from the code under test, so the boundary cases move along when either size is
    /// changed.
    /// </summary>
    private const int Min = ParallelCbc.MinimumLength;
    private const int Chunk = ParallelCbc.ChunkLength;

    /// <summary>
    /// These are plain lengths, while decryption sees the padded length, 8 * (n / 8 + 1). If Min is
    /// a multiple of eight, Min - 9 gives a ciphertext of Min - 8, Min - 8 to Min - 1 all give Min,
    /// and Min gives Min + 8.
    /// </summary>
    public static TheoryData<int> PlainLengths() =>
    [
        Min - 9, Min - 8, Min - 7, Min - 1, Min, Min + 8,
        9 * Chunk - 9, 9 * Chunk - 8, 9 * Chunk - 1, 9 * Chunk, 9 * Chunk + 1,
        10 * 1024 * 1024 + 3,
    ];

    [Theory]
    [MemberData(nameof(PlainLengths))]
    public void LargeInputsDecryptToTheOnePassResult(int length)
    {
        var plain = RandomBytes(length, seed: length);
        var desCipher = DES.Encrypt(plain, Key);
        var rc2Cipher = RC2.Encrypt(plain, Key);

        var des = DES.Decrypt(desCipher, Key);
        var rc2 = RC2.Decrypt(rc2Cipher, Key);

        // Equality with the plain bytes proves the round trip; equality with the platform's pass
        // also rules out an error shared by the library's two directions.
        Assert.Equal(plain, des);
        Assert.Equal(OnePass(System.Security.Cryptography.DES.Create(), desCipher, Key), des);
        Assert.Equal(plain, rc2);
        Assert.Equal(OnePass(System.Security.Cryptography.RC2.Create(), rc2Cipher, Key), rc2);
    }

    [Fact]
    public void WrongKeysFailOrDecryptExactlyAsOnePass()
    {
        var cipher = DES.Encrypt(RandomBytes(Min + 100, seed: 1), Key);
        for (var i = 0; i < 40; i++)
        {
            var wrongKey = $"k{i:D7}";
            // A wrong key usually ends in a padding error but may by chance give bytes, so the
            // test asks only for agreement.
            AssertSameOutcome(() => DES.Decrypt(cipher, wrongKey), () => OnePass(System.Security.Cryptography.DES.Create(), cipher, wrongKey));
        }
    }

    /// <summary>
    /// Cuts of 1, 3 and 9 leave a broken block and must fail. A cut of 8 removes the padding block
    /// but leaves whole blocks, so random plain bytes stand where padding is expected. The first
    /// row keeps the length and alters only the last block.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(8, false)]
    [InlineData(9, false)]
    public void DamagedOrTruncatedLargeInputsFailAsOnePass(int cut, bool flipLastByte)
    {
        var cipher = DES.Encrypt(RandomBytes(2 * Min, seed: 2), Key);
        var damaged = cipher.AsSpan(0, cipher.Length - cut).ToArray();
        if (flipLastByte) damaged[^1] ^= 0x5A;

        if (cut % 8 != 0) Assert.ThrowsAny<CryptographicException>(() => DES.Decrypt(damaged, Key));
        AssertSameOutcome(() => DES.Decrypt(damaged, Key), () => OnePass(System.Security.Cryptography.DES.Create(), damaged, Key));
    }

    private static void AssertSameOutcome(Func<byte[]> decrypt, Func<byte[]> onePass)
    {
        var expected = Outcome(onePass);
        var actual = Outcome(decrypt);
        Assert.Equal(expected.Error, actual.Error);
        Assert.Equal(expected.Plain, actual.Plain);
    }

    /// <summary>
    /// One of the two parts is null. Only cryptographic errors are caught, so any other exception,
    /// such as one wrapped by parallel code, fails the test.
    /// </summary>
    private static (string? Error, byte[]? Plain) Outcome(Func<byte[]> run)
    {
        try
        {
            return (null, run());
        }
        catch (CryptographicException e)
        {
            return (e.GetType().Name + ": " + e.Message, null);
        }
    }

    /// <summary>
    /// Disposes the cipher it is given, so each call needs a new one. Key and IV are both the ASCII
    /// key text, as the library's ciphertext requires.
    /// </summary>
    private static byte[] OnePass(SymmetricAlgorithm cipher, byte[] ciphertext, string key)
    {
        using (cipher)
        {
            cipher.Key = System.Text.Encoding.ASCII.GetBytes(key);
            cipher.IV = cipher.Key;
            cipher.Mode = CipherMode.CBC;
            cipher.Padding = PaddingMode.PKCS7;
            using var decryptor = cipher.CreateDecryptor();
            return decryptor.TransformFinalBlock(ciphertext, 0, ciphertext.Length);
        }
    }

    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
