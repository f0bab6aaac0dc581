/*
 * Compares the managed DES and RC2 with published single-block answers and then with the
 * platform's own ciphers. The block functions are tested alone first; the full algorithms then run
 * beside the system's under the same random key, IV and data, through one-shot calls, transforms
 * and streams. Further tests cover decryption in place, tight destinations and error messages.
 * Random data comes from fixed seeds, so a failing case can be repeated.
 */
using System.Security.Cryptography;
using PlatformDes = System.Security.Cryptography.DES;
using PlatformRC2 = System.Security.Cryptography.RC2;

namespace ZANDREL.Encrypt.Blocks.Tests;

/// <summary>
/// The managed DES and RC2: known answers of their standards for single blocks, and byte for byte the
/// system's ciphers (present in this process) for every length, key, padding and way of calling.
/// </summary>
public class ManagedCipherTests
{
    // DES: the classic "Now is t" under 0123456789ABCDEF, and FIPS 81's key. RC2: RFC 2268, section 5,
    // including effective key lengths the system's RC2 cannot set.
    [Theory]
    [InlineData("DES", "0123456789ABCDEF", 64, "4E6F772069732074", "3FA40E8A984D4815")]
    [InlineData("DES", "133457799BBCDFF1", 64, "0123456789ABCDEF", "85E813540F0AB405")]
    [InlineData("RC2", "0000000000000000", 63, "0000000000000000", "EBB773F993278EFF")]
    [InlineData("RC2", "FFFFFFFFFFFFFFFF", 64, "FFFFFFFFFFFFFFFF", "278B27E42E2F0D49")]
    [InlineData("RC2", "3000000000000000", 64, "1000000000000001", "30649EDF9BE7D2C2")]
    [InlineData("RC2", "88", 64, "0000000000000000", "61A8A244ADACCCF0")]
    [InlineData("RC2", "88BCA90E90875A7F0F79C384627BAFB2", 128, "0000000000000000", "2269552AB0F85CA6")]
    public void SingleBlocksGiveTheStandardsAnswers(string cipher, string key, int effectiveBits, string plain, string expected)
    {
        // The effective length reaches RC2 only; the 64 in the DES rows is ignored.
        BlockFunction function = cipher == "DES" ? new DesFunction(Convert.FromHexString(key)) : new Rc2Function(Convert.FromHexString(key), effectiveBits);
        // The block is read and written in the machine's own byte order, so the bytes keep their
        // places in memory. On a little-endian machine 4E6F772069732074 is passed as the number
        // 0x7420736920776F4E.
        var block = BitConverter.ToUInt64(Convert.FromHexString(plain));

        var encrypted = function.Encrypt(block);

        Assert.Equal(expected, Convert.ToHexString(BitConverter.GetBytes(encrypted)));
        Assert.Equal(block, function.Decrypt(encrypted));
    }

    /// <summary>
    /// Makes 40 cases, four ciphers by ten lengths, with lengths on and beside block boundaries.
    /// The seed is the length plus the length of the cipher's name, so DES with 7 bytes uses seed
    /// 10.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var cases = new TheoryData<string, int, int>();
        foreach (var cipher in new[] { "DES", "RC2-8", "RC2-5", "RC2-16" })
        {
            foreach (var length in new[] { 0, 1, 7, 8, 9, 16, 63, 64, 1000, 4099 }) cases.Add(cipher, length, length + cipher.Length);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryWayOfCallingMatchesTheSystemsCipher(string cipher, int length, int seed)
    {
        var random = new Random(seed);
        var plain = new byte[length];
        random.NextBytes(plain);
        using var system = Platform(cipher);
        using var managed = Managed(cipher);
        // The key length follows the size already set on the cipher: 5 bytes for RC2-5, 8 for DES.
        var key = new byte[system.KeySize / 8];
        // The platform refuses weak and semi-weak DES keys when they are assigned, so such a draw
        // is repeated. For RC2 the first draw stands.
        do random.NextBytes(key);
        while (system is PlatformDes && (PlatformDes.IsWeakKey(key) || PlatformDes.IsSemiWeakKey(key)));
        var iv = new byte[8];
        random.NextBytes(iv);
        // Both properties must be set because the parameterless CreateEncryptor and
        // CreateDecryptor read them, while the one-shot calls take only the IV as an argument.
        system.Key = managed.Key = key;
        system.IV = managed.IV = iv;

        // The system's ciphertext is the reference for the managed encryptions and the input for
        // the managed decryptions, so a fault shared by both managed directions cannot cancel
        // itself out.
        var expected = system.EncryptCbc(plain, iv);
        Assert.Equal(expected, managed.EncryptCbc(plain, iv));
        Assert.Equal(expected, managed.CreateEncryptor().TransformFinalBlock(plain, 0, plain.Length));
        Assert.Equal(plain, managed.DecryptCbc(expected, iv));
        Assert.Equal(plain, managed.CreateDecryptor().TransformFinalBlock(expected, 0, expected.Length));
        Assert.Equal(plain, Streamed(managed.CreateDecryptor(), expected, random));
        Assert.Equal(expected, Streamed(managed.CreateEncryptor(), plain, random));

        // Without padding only whole blocks are allowed, so the tail is cut off: 4099 bytes become
        // 4096, and lengths below 8 become empty.
        var whole = plain.AsSpan(0, length / 8 * 8).ToArray();
        var unpadded = system.EncryptCbc(whole, iv, PaddingMode.None);
        Assert.Equal(unpadded, managed.EncryptCbc(whole, iv, PaddingMode.None));
        Assert.Equal(whole, managed.DecryptCbc(unpadded, iv, PaddingMode.None));
    }

    [Fact]
    public void DecryptionInPlaceAndIntoASmallDestinationWorkAsTheSystemsDoes()
    {
        using var managed = new ManagedDes { Key = "A1B2C3D4"u8.ToArray() };
        var plain = new byte[21];
        new Random(3).NextBytes(plain);
        // The key doubles as the IV. The 21 plain bytes become 24 of ciphertext, three of them
        // padding.
        var cipher = managed.EncryptCbc(plain, managed.Key);

        // Source and destination are the same array. CBC needs each ciphertext block again to
        // decrypt the one after it, so the cipher must keep it before writing plain bytes over it.
        var buffer = cipher.ToArray();
        Assert.Equal(plain.Length, managed.DecryptCbc(buffer, managed.Key, buffer));
        Assert.Equal(plain, buffer.AsSpan(0, plain.Length).ToArray());

        // The destination has room for the 21 plain bytes but not for the 24 decrypted ones, so
        // the padding has to be removed before the last block is copied out.
        var exact = new byte[plain.Length];
        Assert.True(managed.TryDecryptCbc(cipher, managed.Key, exact, out var written));
        Assert.Equal(plain.Length, written);
        Assert.Equal(plain, exact);
        // One byte too few must give false, not an exception, and must reset the count, which
        // still holds 21 from the call before.
        Assert.False(managed.TryDecryptCbc(cipher, managed.Key, new byte[plain.Length - 1], out written));
        Assert.Equal(0, written);
    }

    [Fact]
    public void FaultsFailWithTheSystemsErrors()
    {
        using var system = PlatformDes.Create();
        using var managed = new ManagedDes();
        system.Key = managed.Key = "A1B2C3D4"u8.ToArray();
        system.IV = managed.IV = system.Key;
        // One input that is not whole blocks, two made of whole zero blocks, and an empty one.
        // Each goes through a transform and a one-shot call, since the two may treat the same
        // fault differently.
        byte[][] faults = [new byte[12], new byte[16], new byte[8], []];

        foreach (var fault in faults)
        {
            Assert.Equal(Message(() => system.CreateDecryptor().TransformFinalBlock(fault, 0, fault.Length)), Message(() => managed.CreateDecryptor().TransformFinalBlock(fault, 0, fault.Length)));
            Assert.Equal(Message(() => system.DecryptCbc(fault, system.IV)), Message(() => managed.DecryptCbc(fault, managed.IV)));
        }
        // The remaining faults lie in the arguments: a weak key, a key of seven bytes and an IV of
        // seven bytes.
        Assert.Equal(Message(() => system.CreateEncryptor(new byte[] { 1, 1, 1, 1, 1, 1, 1, 1 }, system.IV)), Message(() => managed.CreateEncryptor(new byte[] { 1, 1, 1, 1, 1, 1, 1, 1 }, managed.IV)));
        Assert.Equal(Message(() => system.CreateEncryptor(new byte[7], system.IV)), Message(() => managed.CreateEncryptor(new byte[7], managed.IV)));
        Assert.Equal(Message(() => system.CreateEncryptor(system.Key, new byte[7])), Message(() => managed.CreateEncryptor(managed.Key, new byte[7])));
    }

    private static SymmetricAlgorithm Platform(string cipher) => cipher == "DES" ? PlatformDes.Create() : WithKeySize(PlatformRC2.Create(), cipher);

    private static SymmetricAlgorithm Managed(string cipher) => cipher == "DES" ? new ManagedDes() : WithKeySize(new ManagedRC2(), cipher);

    private static SymmetricAlgorithm WithKeySize(SymmetricAlgorithm rc2, string cipher)
    {
        // The digits after the prefix are the key length in bytes: RC2-5 sets 40 bits and RC2-16
        // sets 128.
        rc2.KeySize = 8 * int.Parse(cipher["RC2-".Length..], System.Globalization.CultureInfo.InvariantCulture);
        return rc2;
    }

    // Through a CryptoStream in writes of random sizes, so blocks are held back and split at random places.
    private static byte[] Streamed(ICryptoTransform transform, byte[] input, Random random)
    {
        using var output = new MemoryStream();
        // Disposing the stream is what transforms the final block, so the output may only be read
        // after this inner block has ended. For an empty input nothing is written, and disposal
        // alone produces the padding block.
        using (var stream = new CryptoStream(output, transform, CryptoStreamMode.Write, leaveOpen: true))
        {
            for (var offset = 0; offset < input.Length;)
            {
                // Gives 1 to 39 bytes and never zero, so the loop always moves forward.
                var count = Math.Min(input.Length - offset, random.Next(1, 40));
                stream.Write(input, offset, count);
                offset += count;
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// Turns an outcome into text so that two runs can be compared. Success has a text too, so the
    /// managed cipher must also accept what the system accepts. Both messages come from the same
    /// process, so the system's language does not matter.
    /// </summary>
    private static string Message(Action run)
    {
        try
        {
            run();
            return "no error";
        }
        catch (Exception e)
        {
            return e.GetType().Name + ": " + e.Message;
        }
    }
}
