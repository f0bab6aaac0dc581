/*
 * Checks that ManifestPathConflict.Find reports names that cannot exist together on one file
 * system, either because one is a file where another needs a folder or because the comparer treats
 * two spellings as one. It returns a description quoting the names as listed, or null when there
 * is no conflict.
 */
using Zandrel.Launch.Cache;
using Zandrel.Launch.Manifest;
namespace Shell.Tests.launch;

public sealed class ManifestPathConflictTests
{
    /// <summary>
    /// The file may come before or after the path below it, and any number of levels may lie
    /// between them.
    /// </summary>
    [Theory]
    [InlineData("a|a/b", "\"a\" as a file and \"a/b\" below it")]
    [InlineData("x/y/z.bin|game.dat|x/y", "\"x/y\" as a file and \"x/y/z.bin\" below it")]
    [InlineData("x|x/y/z.bin", "\"x\" as a file and \"x/y/z.bin\" below it")]
    public void A_file_with_a_path_below_it_is_found(string names, string description)
    {
        Assert.Contains(description, ManifestPathConflict.Find(names.Split('|')), StringComparison.Ordinal);
    }

    /// <summary>
    /// The two spellings of "café" use one code point or an "e" with a combining accent, and match
    /// only when normalisation is ignored too. An identical name listed twice is no conflict.
    /// </summary>
    public static TheoryData<string, string, string?> Platforms => new()
    {
        // names, file system, conflict found (null: none)
        { "Game.dat|game.dat", "exact", null },
        { "Game.dat|game.dat", "case", "\"Game.dat\" and \"game.dat\"" },
        { "Game.dat|game.dat", "mac", "\"Game.dat\" and \"game.dat\"" },
        { "A|a/b", "exact", null },
        { "A|a/b", "case", "\"A\" as a file and \"a/b\" below it" },
        { "Ui/x|ui/X", "case", "\"Ui/x\" and \"ui/X\"" },
        { "caf\u00e9.bin|cafe\u0301.bin", "case", null },
        { "caf\u00e9.bin|cafe\u0301.bin", "mac", "\"caf\u00e9.bin\" and \"cafe\u0301.bin\"" },
        { "caf\u00e9|Cafe\u0301/x", "mac", "\"caf\u00e9\" as a file and \"Cafe\u0301/x\" below it" },
        { "game.dat|game.dat", "mac", null },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Names_are_compared_as_the_file_system_compares_them(string names, string fileSystem, string? conflict)
    {
        var comparer = fileSystem switch
        {
            "exact" => PathComparers.Exact,
            "case" => PathComparers.IgnoringCase,
            _ => PathComparers.IgnoringCaseAndNormalisation,
        };

        var found = ManifestPathConflict.Find(names.Split('|'), comparer);

        if (conflict is null) Assert.Null(found);
        else Assert.Contains(conflict, found, StringComparison.Ordinal);
    }

    /// <summary>
    /// Segments are compared whole, so "ab" and "a.b/c" do not clash with "a/b" despite the shared
    /// first letter.
    /// </summary>
    [Theory]
    [InlineData("a/b|a/c|ab|a.b/c")]
    [InlineData("a|a|b")]
    [InlineData("")]
    public void Files_side_by_side_or_listed_twice_are_no_conflict(string names)
    {
        // Removing empty entries turns "" into an empty list instead of one empty name.
        Assert.Null(ManifestPathConflict.Find(names.Split('|', StringSplitOptions.RemoveEmptyEntries)));
    }
}
