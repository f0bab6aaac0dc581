/*
 * Checks how a manifest line of the form name:suffix is split by ManifestEntry.Parse and written
 * by ForFile.
 */
namespace Shell.Tests.launch;

public sealed class ManifestEntryTests
{
    /// <summary>
    /// The name ends at the first colon. Here 31 digits, a "g" among 32 characters and a second
    /// colon each leave Md5 null without making Parse fail.
    /// </summary>
    [Theory]
    [InlineData("game.dat:0123456789abcdef0123456789ABCDEF", "game.dat", true)]
    [InlineData("a/b.bin:0123456789abcdef0123456789abcde", "a/b.bin", false)]
    [InlineData("a.bin:0123456789abcdef0123456789abcdeg", "a.bin", false)]
    [InlineData("a.bin:v7", "a.bin", false)]
    [InlineData("a.bin", "a.bin", false)]
    [InlineData("a.bin:0123456789abcdef0123456789abcdef:x", "a.bin", false)]
    public void The_suffix_names_an_md5_only_when_it_is_32_hexadecimal_digits(string text, string name, bool isMd5)
    {
        var entry = ManifestEntry.Parse(text);

        Assert.Equal(name, entry.Name);
        Assert.Equal(isMd5, entry.Md5 is not null);
        Assert.Equal(isMd5, entry.HasMd5);
        if (isMd5) Assert.Equal(Convert.FromHexString(entry.Suffix), entry.Md5);
    }

    [Fact]
    public void The_packer_form_is_the_name_and_the_lowercase_md5()
    {
        // Two bytes are enough here, as ForFile does not insist on a full 16-byte hash.
        var entry = ManifestEntry.ForFile("ui/main.ab", [0xAB, 0x01]);

        Assert.Equal("ui/main.ab:ab01", entry.Text);
        Assert.Equal(entry, ManifestEntry.Parse(entry.Text));
    }
}
