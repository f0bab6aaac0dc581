/*
 * Pins the DES and RC2 helpers to fixed ciphertexts, so a change of mode, padding, text encoding
 * or key handling shows up as a mismatch. One table of vectors drives both the hex-string and the
 * byte-array theories, each checked in both directions; the Base64 forms have their own row under
 * another key. The other tests cover padding lengths, lenient hex input, wrong or refused keys and
 * damaged input. Two helpers at the end sort the possible failures: one accepts either kind of key
 * error, the other counts padding errors.
 */
using System.Security.Cryptography;

namespace ZANDREL.Encrypt.Tests;

/// <summary>
/// Known answers for DES and RC2 (64-bit effective key) in CBC mode with PKCS#7 padding, key and IV both
/// the ASCII key text. Made with OpenSSL 3.0 from the UTF-8 plain text, for example:
/// printf '%s' "hello" | openssl enc -des-cbc -provider legacy -provider default -K 3132333435363738 -iv 3132333435363738 | xxd -p -u
/// (and -rc2-64-cbc in place of -des-cbc; "| base64" for the Base64 vectors).
/// </summary>
public class BlockCipherTests
{
    private const string Key = "12345678";

    /// <summary>
    /// The rows differ in how the UTF-8 length meets the 8-byte block. "exactly8" fills one block
    /// and so gains a whole block of padding, giving 16 bytes or 32 hex digits. The last row has 8
    /// characters but 13 bytes, so it needs two blocks; encoding it in one byte per character would
    /// give other ciphertext.
    /// </summary>
    public static TheoryData<string, string, string> HexVectors() => new()
    {
        { "", "4431CC0267954866", "E0A996B4B053371F" },
        { "hello", "B31A98651AB0ABE4", "B56BE21445581393" },
        { "exactly8", "944B6AD84B18326BF237A6FF634F27B6", "CF3C9F1AA1D1F760CD9EB98DA16EC449" },
        {
            "The quick brown fox jumps",
            "A362A7A411B0DF0F105C178D146401F092AC4C43A15E6F5D8E7A3FEA75B012C1",
            "F7DB8ADB99AFE5E1A9D901BE704162B721176A173126F24F8ECEBCDE46273DF2"
        },
        { "héllo 世界", "708E9B340CC64CF2102A5AFDCC17AB59", "91D3452563EC58E9AED069A3CDD6B430" },
    };

    [Theory]
    [MemberData(nameof(HexVectors))]
    public void HexFormsMatchOpenSsl(string plain, string desHex, string rc2Hex)
    {
        // The comparison is exact, so the hex output must be uppercase, as in the table.
        Assert.Equal(desHex, DES.Encrypt(plain, Key));
        Assert.Equal(plain, DES.Decrypt(desHex, Key));
        Assert.Equal(rc2Hex, RC2.Encrypt(plain, Key));
        Assert.Equal(plain, RC2.Decrypt(rc2Hex, Key));
    }

    [Theory]
    [MemberData(nameof(HexVectors))]
    public void ByteFormsMatchOpenSsl(string plain, string desHex, string rc2Hex)
    {
        var plainBytes = System.Text.Encoding.UTF8.GetBytes(plain);
        // The byte forms must give the same blocks as the hex forms, which ties the string
        // overloads to UTF-8 with no byte order mark or terminator.
        Assert.Equal(Convert.FromHexString(desHex), DES.Encrypt(plainBytes, Key));
        Assert.Equal(plainBytes, DES.Decrypt(Convert.FromHexString(desHex), Key));
        Assert.Equal(Convert.FromHexString(rc2Hex), RC2.Encrypt(plainBytes, Key));
        Assert.Equal(plainBytes, RC2.Decrypt(Convert.FromHexString(rc2Hex), Key));
    }

    /// <summary>
    /// Sixteen plain bytes become 24 with padding, which is 32 Base64 characters and no trailing
    /// equals sign.
    /// </summary>
    [Theory]
    [InlineData("preference value", "O18IS0tzYsOML3YxnduYPnKYjX3C9ZPJ", "C0wh32xktgr2O3E+f1BssjQNPGHdKzmO")]
    public void Base64FormsMatchOpenSsl(string plain, string desBase64, string rc2Base64)
    {
        Assert.Equal(desBase64, DES.Encryptbase64(plain, "A1B2C3D4"));
        Assert.Equal(plain, DES.Decryptbase64(desBase64, "A1B2C3D4"));
        Assert.Equal(rc2Base64, RC2.Encryptbase64(plain, "A1B2C3D4"));
        Assert.Equal(plain, RC2.Decryptbase64(rc2Base64, "A1B2C3D4"));
    }

    /// <summary>
    /// An empty text still gets eight bytes of padding. Those make 12 characters in Base64, one of
    /// them an equals sign, or 16 hex digits.
    /// </summary>
    [Fact]
    public void AnEmptyTextEncryptsToOneBlock()
    {
        Assert.Equal("LDqNIS4B6bg=", DES.Encryptbase64("", "A1B2C3D4"));
        Assert.Equal(12, RC2.Encryptbase64("", Key).Length);
        Assert.Equal(16, DES.Encrypt("", Key).Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(64)]
    public void CiphertextIsPaddedToTheNextWholeBlock(int length)
    {
        var plain = new byte[length];
        // PKCS#7 adds 1 to 8 bytes, never none: length 7 gives 8, lengths 8 and 9 both give 16,
        // and 64 gives 72.
        Assert.Equal(8 * (length / 8 + 1), DES.Encrypt(plain, Key).Length);
        Assert.Equal(8 * (length / 8 + 1), RC2.Encrypt(plain, Key).Length);
    }

    [Fact]
    public void HexDecryptAcceptsLowercaseAndIgnoresAFinalOddCharacter()
    {
        Assert.Equal("hello", DES.Decrypt("b31a98651ab0abe4", Key));
        // Seventeen digits make eight whole bytes; the F left over has no partner and is dropped.
        Assert.Equal("hello", DES.Decrypt("B31A98651AB0ABE4F", Key));
        Assert.Equal("hello", RC2.Decrypt("b56be21445581393" + "0", Key));
    }

    [Fact]
    public void AWrongKeyNeverGivesBackThePlainText()
    {
        const string plain = "secret text of the game";
        var desCipher = DES.Encrypt(plain, Key);
        var rc2Cipher = RC2.Encrypt(plain, Key);
        var paddingErrors = 0;
        // DES ignores the low bit of each key byte, so k0000000 and k0000001 act as one DES key.
        // None of these keys can match the right one, because k and 1 differ in higher bits too.
        for (var i = 0; i < 50; i++)
        {
            var wrongKey = $"k{i:D7}";
            paddingErrors += DecryptsToOtherText(() => DES.Decrypt(desCipher, wrongKey), plain);
            paddingErrors += DecryptsToOtherText(() => RC2.Decrypt(rc2Cipher, wrongKey), plain);
        }
        // A wrong key leaves a final block that only rarely ends in valid padding, roughly once in
        // 256, so nearly all 100 attempts should fail there. Key, IV and text are fixed, so the
        // count is the same on each run.
        Assert.True(paddingErrors > 80, $"only {paddingErrors} of 100 wrong keys failed the padding check");
    }

    [Theory]
    [InlineData("1234567")]
    [InlineData("123456789")]
    [InlineData("")]
    public void AKeyTextOtherThanEightCharactersFails(string key)
    {
        AssertRefusedByTheCipher(() => DES.Encrypt("x", key));
        AssertRefusedByTheCipher(() => RC2.Encrypt("x", key));
        // One whole block is passed, so the ciphertext's length is not a reason for the refusal.
        AssertRefusedByTheCipher(() => DES.Decrypt(new byte[8], key));
        AssertRefusedByTheCipher(() => RC2.Decrypt(new byte[8], key));
    }

    /// <summary>
    /// Eight bytes of 01 form a weak DES key, and the second row is a semi-weak one. All the
    /// characters are ASCII, so the text reaches the cipher as just these bytes.
    /// </summary>
    [Theory]
    [InlineData("\u0001\u0001\u0001\u0001\u0001\u0001\u0001\u0001")]
    [InlineData("\u0001\u001F\u0001\u001F\u0001\u000E\u0001\u000E")]
    public void DesRefusesAWeakOrSemiWeakKey(string key)
    {
        AssertRefusedByTheCipher(() => DES.Encrypt("x", key));
        AssertRefusedByTheCipher(() => DES.Decrypt(new byte[8], key));
    }

    [Fact]
    public void DamagedCiphertextFails()
    {
        // The first two inputs decode but are 7 and 12 bytes long, not whole blocks, so the cipher
        // objects. The other two contain characters outside the hex and Base64 alphabets and fail
        // while being decoded, hence the different exception type.
        Assert.ThrowsAny<CryptographicException>(() => DES.Decrypt("B31A98651AB0AB", Key));
        Assert.ThrowsAny<CryptographicException>(() => RC2.Decrypt(new byte[12], Key));
        Assert.Throws<FormatException>(() => DES.Decrypt("B31A98651AB0ABZZ", Key));
        Assert.Throws<FormatException>(() => DES.Decryptbase64("not base64!", Key));
    }

    [Fact]
    public void InvalidUtf8PlainBytesDecodeToReplacementCharacters()
    {
        // FF never occurs in valid UTF-8. The byte overload encrypts it untouched, and only the
        // decoding after decryption replaces it, without throwing.
        var cipher = DES.Encrypt(new byte[] { 0x61, 0xFF, 0x62 }, Key);
        Assert.Equal("a\uFFFDb", DES.Decrypt(Convert.ToHexString(cipher), Key));
    }

    // The platform reports a key or IV of the wrong size as an argument error, other key faults as cryptographic errors.
    private static void AssertRefusedByTheCipher(Action run)
    {
        // Without an exception the result is null, which matches neither type and is reported as
        // "success".
        var error = Record.Exception(run);
        Assert.True(error is ArgumentException or CryptographicException, $"unexpected {error?.GetType().Name ?? "success"}");
    }

    /// <summary>
    /// Gives 1 for a padding error and 0 for a decryption that ran but gave other text. A failed
    /// NotEqual is not a cryptographic exception, so it passes the catch and fails the test.
    /// </summary>
    private static int DecryptsToOtherText(Func<string> decrypt, string plain)
    {
        try
        {
            Assert.NotEqual(plain, decrypt());
            return 0;
        }
        catch (CryptographicException)
        {
            return 1;
        }
    }
}
