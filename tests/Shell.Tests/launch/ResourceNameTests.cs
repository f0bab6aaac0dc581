/*
 * Pins down which manifest names ResourceName accepts, refuses and rewrites. Problem returns null
 * for a usable name and otherwise a text that holds the reason, while AddressProblem judges the
 * same name against a root address. The accept and refuse theories run both methods on each name,
 * so the two have to agree. Normalize is checked together with ManifestEntry.Normalize, and the
 * last test covers the length limit.
 */
namespace Shell.Tests.launch;

public sealed class ResourceNameTests
{
    private const string Root = "http://127.0.0.1:5000/020001/down/android/";

    /// <summary>
    /// Several rows sit just beside a refused one: "com10" is no device name because only one digit
    /// may follow COM, "..a" merely begins with dots, and "a/info.idx" is not at the top level,
    /// where the shell's own files are.
    /// </summary>
    [Theory]
    [InlineData("game.dat")]
    [InlineData("a/b/c.bin")]
    [InlineData(".hidden")]
    [InlineData("dir/.config.json")]
    [InlineData("a b/c d.bin")]
    [InlineData("..a/.b")]
    [InlineData("übung/数据.bin")]
    [InlineData("./game.dat")]
    [InlineData("ui/./atlas.ab")]
    [InlineData("./././a/./b")]
    [InlineData("console.txt")]
    [InlineData("com10")]
    [InlineData("a/info.idx")]
    [InlineData("info.txt.bak")]
    public void Names_that_are_fetched_as_they_are_written_are_accepted(string name)
    {
        Assert.Null(ResourceName.Problem(name));
        Assert.Null(ResourceName.AddressProblem(Root, name));
    }

    /// <summary>
    /// Each reason is a fragment looked for in the message. Device names are matched without regard
    /// to case, on the part before the first dot and without its trailing spaces, so
    /// "ui/nul.tar.gz" gives NUL and "CON .txt" gives CON. A final slash leaves an empty last
    /// component, which is why "./" reports that and not the dot.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("%2e%2e/x", "'%'")]
    [InlineData("%41.txt", "'%'")]
    [InlineData("q?x.txt", "'?'")]
    [InlineData("a#b.txt", "'#'")]
    [InlineData("a\\b.txt", "'\\'")]
    [InlineData("a\nb", "U+000A")]
    [InlineData("a\u007Fb", "U+007F")]
    [InlineData("a\u0085b", "U+0085")]
    [InlineData("a\0b", "U+0000")]
    [InlineData("a:b", "':'")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("..", "\"..\"")]
    [InlineData("../x", "\"..\"")]
    [InlineData("a/../b", "\"..\"")]
    [InlineData("a/.", "ends with a \".\" component")]
    [InlineData(".", "ends with a \".\" component")]
    [InlineData("./", "empty component")]
    [InlineData("CON", "Windows device name CON")]
    [InlineData("aux.txt", "Windows device name AUX")]
    [InlineData("ui/nul.tar.gz", "Windows device name NUL")]
    [InlineData("Com1", "Windows device name COM1")]
    [InlineData("lpt9.bin", "Windows device name LPT9")]
    [InlineData("CON .txt", "Windows device name CON")]
    [InlineData("COM¹", "Windows device name COM¹")]
    [InlineData("game.dat.", "ends with '.'")]
    [InlineData("dir./a.bin", "ends with '.'")]
    [InlineData("a.bin ", "ends with ' '")]
    [InlineData("dir /a.bin", "ends with ' '")]
    [InlineData("..a/b..", "ends with '.'")]
    [InlineData("info.txt", "the shell keeps")]
    [InlineData("info.idx", "the shell keeps")]
    [InlineData("info.idx.tmp", "the shell keeps")]
    [InlineData("info.txt.tmp", "the shell keeps")]
    [InlineData("release.json", "the shell keeps")]
    [InlineData("release.json.tmp", "the shell keeps")]
    [InlineData("res.zip", "the shell keeps")]
    [InlineData("Info.IDX", "the shell keeps")]
    [InlineData("./info.idx", "the shell keeps")]
    [InlineData("dir/", "empty component")]
    [InlineData("a//b", "empty component")]
    public void Names_the_client_cannot_fetch_as_written_are_refused_with_the_reason(string name, string reason)
    {
        Assert.Contains(reason, ResourceName.Problem(name), StringComparison.Ordinal);
        Assert.NotNull(ResourceName.AddressProblem(Root, name));
    }

    [Theory]
    [InlineData("./game.dat", "game.dat")]
    [InlineData("ui/./atlas.ab", "ui/atlas.ab")]
    [InlineData("././a/./b/.c", "a/b/.c")]
    [InlineData("a/b", "a/b")]
    public void Dot_components_are_taken_out_of_the_name_it_is_fetched_and_written_by(string name, string normal)
    {
        Assert.Equal(normal, ResourceName.Normalize(name));
        // The part after the colon has to survive: "ui/./atlas.ab:1" becomes "ui/atlas.ab:1".
        Assert.Equal(normal + ":1", ManifestEntry.Normalize(name + ":1"));
    }

    [Fact]
    public void Names_up_to_1024_bytes_are_accepted_and_longer_ones_refused()
    {
        Assert.Null(ResourceName.Problem(new string('a', 1024)));
        // The limit counts UTF-8 bytes, not characters: 'é' takes two, so 512 of them make exactly
        // 1,024 and 513 make 1,026.
        Assert.Null(ResourceName.Problem(new string('é', 512)));
        Assert.Contains("longer than 1,024 bytes", ResourceName.Problem(new string('a', 1025)), StringComparison.Ordinal);
        Assert.Contains("longer than 1,024 bytes", ResourceName.Problem(new string('é', 513)), StringComparison.Ordinal);
        Assert.Contains("longer than 1,024 bytes", ResourceName.Problem(new string('x', 50_000_000)), StringComparison.Ordinal);
    }
}
