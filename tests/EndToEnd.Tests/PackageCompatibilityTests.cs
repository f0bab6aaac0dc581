namespace EndToEnd.Tests;

/// <summary>The package build checks the public API against the last release: a break fails it unless it is listed as intended.</summary>
[Collection(ProcessWide.Name)]
public sealed class PackageCompatibilityTests : IDisposable
{
    private readonly RepositoryCopy copy = new("src/Engine", "src/Protocol", "src/Shell", "assets/fonts");

    public void Dispose() => copy.Dispose();

    [Fact]
    public void A_removed_public_member_fails_the_package_build_until_it_is_listed_as_intended()
    {
        // Gone from the code and from the public API baseline alike: only the comparison with the release can tell.
        copy.Replace("src/Shell/script/ScriptHost.cs", "    public static bool IsExist()", "    internal static bool IsExist()");
        copy.Replace("src/Shell/PublicAPI.Shipped.txt", "static ScriptHost.IsExist() -> bool\n", "");

        var broken = Pack();
        Assert.NotEqual(0, broken.Code);
        Assert.Contains(broken.Output, line => line.Contains("error CP0002: Member 'bool ScriptHost.IsExist()' exists on [Baseline] lib/net10.0/Shell.dll but not on lib/net10.0/Shell.dll", StringComparison.Ordinal));

        var listed = Pack("-p:ApiCompatGenerateSuppressionFile=true");
        Assert.True(listed.Code == 0, string.Join('\n', listed.Output));
        var suppressions = File.ReadAllText(Path.Combine(copy.Root, "src", "Shell", "CompatibilitySuppressions.xml"));
        Assert.Contains("<DiagnosticId>CP0002</DiagnosticId>", suppressions, StringComparison.Ordinal);
        Assert.Contains("M:ScriptHost.IsExist", suppressions, StringComparison.Ordinal);

        var intended = Pack();
        Assert.True(intended.Code == 0, string.Join('\n', intended.Output));
    }

    private (int Code, IReadOnlyList<string> Output) Pack(params string[] properties) =>
        copy.DotNet(["pack", "src/Shell/Shell.csproj", "-o", "packages", "-nologo", "-v:q", "-clp:NoSummary", .. properties]);
}
