/*
 * Checks which manifest-style names CacheRelativePath.TryResolve joins to a root and which it
 * refuses.
 */
namespace Shell.Tests.launch;

public sealed class CacheRelativePathTests
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "cache-root");

    [Theory]
    [InlineData("game.dat")]
    [InlineData("a/b/c.bin")]
    [InlineData("a/")]
    [InlineData("./a.bin")]
    [InlineData("a b/c d.bin")]
    [InlineData("..a/b..")]
    [InlineData("a./b.bin")]
    [InlineData("a /.b")]
    public void Names_below_the_root_resolve_inside_it(string name)
    {
        Assert.True(CacheRelativePath.TryResolve(Root, name, out var path));
        // The result is the plain join, not a normalised path, so "./a.bin" keeps its dot.
        Assert.Equal(Path.Combine(Root, name), path);
    }

    /// <summary>
    /// A whole ".." segment is refused even when the path would stay inside, as in "a/../b",
    /// whereas "..a/b.." above is an ordinary name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../x")]
    [InlineData("a/../../x")]
    [InlineData("a/../b")]
    [InlineData("..\\x")]
    [InlineData("/etc/passwd")]
    [InlineData("\\x")]
    [InlineData("a\0b")]
    public void Names_that_could_leave_the_root_are_refused(string name)
    {
        Assert.False(CacheRelativePath.TryResolve(Root, name, out var path));
        Assert.Equal("", path);
    }
}
