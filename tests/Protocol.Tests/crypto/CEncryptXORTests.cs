/*
 * Checks the text and byte forms of the XOR cipher. Text is taken as UTF-8, XORed with the
 * repeated key and written as Base64; the key text is taken as ASCII, which loses other
 * characters.
 */
using ZANDREL.Encrypt.Custom;

namespace ZANDREL.Encrypt.Tests;

public class CEncryptXORTests
{
    [Fact]
    public void Encrypt_IsBase64OfTheXoredUtf8Bytes()
    {
        // "hello" XOR "key" repeated, worked out by hand: 03 00 15 07 0A.
        Assert.Equal("AwAVBwo=", CEncryptXOR.Encrypt("hello", "key"));
        Assert.Equal("hello", CEncryptXOR.Decrypt("AwAVBwo=", "key"));
    }

    [Fact]
    public void NonAsciiKeyCharactersBecomeQuestionMarks()
    {
        Assert.Equal(CEncryptXOR.Encrypt("hello", "k?y"), CEncryptXOR.Encrypt("hello", "kéy"));
        // The second key byte is 3F, a question mark, so the bytes are 03 5A 15 07 50. Two
        // different key texts can therefore give the same ciphertext.
        Assert.Equal("A1oVB1A=", CEncryptXOR.Encrypt("hello", "kéy"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain ascii")]
    [InlineData("héllo 世界 😀")]
    public void DecryptRestoresTheText(string text)
    {
        Assert.Equal(text, CEncryptXOR.Decrypt(CEncryptXOR.Encrypt(text, "0123456789ABCDEF"), "0123456789ABCDEF"));
    }

    [Fact]
    public void ByteFormsWorkInPlaceAndAreTheSameOperation()
    {
        byte[] data = [1, 2, 3, 4, 5];
        byte[] key = [0xFF, 0x0F];

        Assert.Same(data, CEncryptXOR.EncryptBytes(data, key));
        Assert.Equal(new byte[] { 0xFE, 0x0D, 0xFC, 0x0B, 0xFA }, data);
        // Encrypting and decrypting are one XOR, so the second call restores the array changed by
        // the first.
        Assert.Same(data, CEncryptXOR.DecryptBytes(data, key));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, data);
    }

    /// <summary>
    /// The refusal of an empty key reaches the caller of the text form with its message unchanged.
    /// </summary>
    [Fact]
    public void AnEmptyKeyTextFails()
    {
        Assert.Equal("InvalidKeySize", Assert.Throws<ArgumentException>(() => CEncryptXOR.Encrypt("x", "")).Message);
    }
}
