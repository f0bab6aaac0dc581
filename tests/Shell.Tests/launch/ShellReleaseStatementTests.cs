/*
 * Checks the statement that lists shell packages with their length and SHA-256. ToJson writes it,
 * Parse reads it back or returns null with a problem text, and Mismatch compares one package with
 * the parsed list, returning null when it agrees.
 */
using Zandrel.Launch.Release;
namespace Shell.Tests.launch;

public sealed class ShellReleaseStatementTests
{
    private static readonly ShellPackageFile Package = new("ZandrelClient-1.0.1-linux-x64-full.nupkg", 1234, new string('a', 64));

    [Fact]
    public void A_written_statement_reads_back_and_names_its_packages_in_any_letter_case()
    {
        var statement = ShellReleaseStatement.Parse(ShellReleaseStatement.ToJson([Package]), out var problem);

        Assert.NotNull(statement);
        Assert.Equal("", problem);
        // The hash was written in lower case, so a null here shows that hex digits are compared
        // without regard to case.
        Assert.Null(statement.Mismatch(Package with { Sha256 = new string('A', 64) }));
        Assert.Equal("\"other.nupkg\" is not listed in \"shell-release.json\"", statement.Mismatch(Package with { FileName = "other.nupkg" }));
    }

    /// <summary>
    /// The rows go from a wrong outer shape to wrong fields: a negative length, a hash that is not
    /// 64 hex digits, a length given as a string, a hash given as a number, and last a body cut
    /// short.
    /// </summary>
    [Theory]
    [InlineData("[]", "it has no \"packages\" object")]
    [InlineData("{\"packages\":[]}", "it has no \"packages\" object")]
    [InlineData("{\"packages\":{\"a.nupkg\":{\"length\":-1,\"sha256\":\"" + "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa" + "\"}}}", "its package \"a.nupkg\" has no length and SHA-256")]
    [InlineData("{\"packages\":{\"a.nupkg\":{\"length\":1,\"sha256\":\"xyz\"}}}", "its package \"a.nupkg\" has no length and SHA-256")]
    [InlineData("{\"packages\":{\"a.nupkg\":{\"length\":\"1\",\"sha256\":\"" + "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa" + "\"}}}", "its package \"a.nupkg\" has no length and SHA-256")]
    [InlineData("{\"packages\":{\"a.nupkg\":{\"length\":1,\"sha256\":7}}}", "its package \"a.nupkg\" has no length and SHA-256")]
    [InlineData("{\"packages\":", "it is not JSON of a statement")]
    public void A_body_that_is_not_a_statement_is_refused_with_its_reason(string json, string reason)
    {
        Assert.Null(ShellReleaseStatement.Parse(System.Text.Encoding.UTF8.GetBytes(json), out var problem));
        // Only the start is compared, which leaves room for detail after the reason.
        Assert.StartsWith(reason, problem, StringComparison.Ordinal);
    }
}
