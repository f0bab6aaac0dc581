/*
 * Checks the two ways Serializer keeps a text in Preferences: Save and Read store it as given,
 * while SaveCR and ReadCR put it through DES under Version.FKey and Base64. Both pairs share the
 * same keys, so the tests write with one pair and read with the other, to see the stored form or
 * to plant a damaged value.
 */
using Engine.Storage;
using ZANDREL.Encrypt;

namespace ZANDREL.Tests;

public sealed class SerializerTests : PlayerTest
{
    [Fact]
    public void PlainValuesAreStoredAsGivenAndSurviveARestart()
    {
        Serializer.Save("name", "Zoë 世界");
        Restart();

        Assert.True(Serializer.HasKey("name"));
        Assert.Equal("Zoë 世界", Serializer.Read("name"));
        // Preferences holds the text under the very same key: Serializer adds no prefix and no
        // wrapping.
        Assert.Equal("Zoë 世界", Preferences.GetString("name"));
    }

    [Fact]
    public void EncipheredValuesRoundTripAndAreStoredAsDesBase64UnderTheFileKey()
    {
        Serializer.SaveCR("token", "secret 世界");
        Restart();

        Assert.Equal("secret 世界", Serializer.ReadCR("token"));
        Assert.Equal(DES.Encryptbase64("secret 世界", Version.FKey), Serializer.Read("token"));
        Assert.DoesNotContain("secret", Serializer.Read("token"), StringComparison.Ordinal);
    }

    [Fact]
    public void AnEncipheredEmptyTextIsOneBlockAndReadsBackEmpty()
    {
        Serializer.SaveCR("empty", "");

        // Padding turns the empty text into one block of 8 bytes, which is 12 Base64 characters.
        // ReadCR gives "" for this entry and for an absent one, so only HasKey tells them apart.
        Assert.Equal(12, Serializer.Read("empty").Length);
        Assert.True(Serializer.HasKey("empty"));
        Assert.Equal("", Serializer.ReadCR("empty"));
    }

    [Fact]
    public void SavingTheSameTextTwiceStoresTheSameValue()
    {
        Serializer.SaveCR("a", "same text");
        var first = Serializer.Read("a");
        Serializer.SaveCR("a", "same text");

        // The stored value has no random part: the same text under the same key always gives the
        // same cipher text.
        Assert.Equal(first, Serializer.Read("a"));
    }

    [Fact]
    public void AbsentKeysReadEmptyAndCreateNothing()
    {
        Assert.Equal("", Serializer.Read("missing"));
        Assert.Equal("", Serializer.ReadCR("missing"));
        Assert.False(Serializer.HasKey("missing"));
        // Deleting an absent key must not throw.
        Serializer.Del("missing");
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")]
    [InlineData("")]
    public void ValuesThatDoNotDecipherReadEmpty(string stored)
    {
        // In order: not Base64, 3 bytes (not a whole block), no bytes.
        Serializer.Save("plain", stored);

        // DES.Decryptbase64 throws on bad input, but ReadCR answers with an empty text and leaves
        // the stored value alone.
        Assert.Equal("", Serializer.ReadCR("plain"));
        Assert.Equal(stored, Serializer.Read("plain"));
    }

    [Fact]
    public void ABlockWhosePaddingDoesNotCheckOutReadsEmpty()
    {
        // One block that deciphers under the file key to eight zero bytes: a padding length of 0 is invalid.
        using var des = System.Security.Cryptography.DES.Create();
        var key = System.Text.Encoding.ASCII.GetBytes(Version.FKey);
        des.Key = key;
        // Without padding the eight zero bytes stay a single block. With padding, a second block
        // with a valid ending would follow and the value would decipher.
        var block = des.EncryptCbc(new byte[8], key, System.Security.Cryptography.PaddingMode.None);
        Serializer.Save("damaged", Convert.ToBase64String(block));

        Assert.Equal("", Serializer.ReadCR("damaged"));
    }

    [Fact]
    public void DelRemovesTheEntry()
    {
        Serializer.Save("plain", "x");
        Serializer.SaveCR("ciphered", "y");

        Serializer.Del("plain");
        Serializer.Del("ciphered");

        Assert.False(Serializer.HasKey("plain"));
        Assert.False(Serializer.HasKey("ciphered"));
    }

    [Fact]
    public void SaveCRRefusesAnAbsentText()
    {
        Assert.Throws<ArgumentNullException>(() => Serializer.SaveCR("k", null!));
        // The null is refused before anything is written, so no entry is left behind.
        Assert.False(Serializer.HasKey("k"));
    }
}
