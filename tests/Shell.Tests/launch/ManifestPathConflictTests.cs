/*
 * Checks that ManifestPathConflict.Find reports a name listed both as a file and as a directory
 * above another file.
 */
namespace Shell.Tests.launch;

public sealed class ManifestPathConflictTests
{
    /// <summary>
    /// The order of the names does not matter: x/y is found although it comes after x/y/z.bin.
    /// </summary>
    [Theory]
    [InlineData("a|a/b", "\"a\" as a file and \"a/b\" below it")]
    [InlineData("x/y/z.bin|game.dat|x/y", "\"x/y\" as a file and \"x/y/z.bin\" below it")]
    [InlineData("x|x/y/z.bin", "\"x\" as a file and \"x/y/z.bin\" below it")]
    public void A_file_with_a_path_below_it_is_found(string names, string description)
    {
        Assert.Contains(description, ManifestPathConflict.Find(names.Split('|')), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a/b|a/c|ab|a.b/c")]
    [InlineData("a|a|b")]
    [InlineData("")]
    public void Files_side_by_side_or_listed_twice_are_no_conflict(string names)
    {
        // Dropping empty entries turns "" into an empty list, not a list of one empty name.
        Assert.Null(ManifestPathConflict.Find(names.Split('|', StringSplitOptions.RemoveEmptyEntries)));
    }
}
