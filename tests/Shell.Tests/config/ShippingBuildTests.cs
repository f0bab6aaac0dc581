/*
 * Runs the RefuseDevelopmentSecrets target of Shell.csproj in a separate msbuild process and
 * judges it by exit code and output. CheckShipping builds the command line and collects both
 * output streams; the tests differ only in the properties they pass. A setting that is not passed
 * keeps its development value, which a shipping build must refuse by name. The dotnet command has
 * to be on the path.
 */
using System.Diagnostics;

namespace ZANDREL.Tests;

/// <summary>A shipping build refuses the development secrets; everyday builds keep them.</summary>
public sealed class ShippingBuildTests
{
    /// <summary>
    /// One override for each setting that the target checks; if it comes to check another, the
    /// passing case needs a value for it here.
    /// </summary>
    private static readonly string[] ReleaseValues =
    [
        "-p:ZandrelFileKeySeed=release-file-seed",
        "-p:ZandrelPacketKeySeed=release-packet-seed",
        "-p:ZandrelPinnedPublicKey=3082010A0282010100AA",
        "-p:ZandrelUpdatePublicKey=MCowBQYDK2VwAyEA",
    ];

    [Fact]
    public void A_shipping_build_with_the_development_values_fails_naming_every_setting()
    {
        var (code, output) = CheckShipping("-p:Shipping=true");

        Assert.NotEqual(0, code);
        Assert.Contains("A shipping build refuses development secrets", output, StringComparison.Ordinal);
        foreach (var setting in new[] { "ZandrelFileKeySeed", "ZandrelPacketKeySeed", "ZandrelPinnedPublicKey", "ZandrelUpdatePublicKey" }) Assert.Contains(setting, output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_shipping_build_names_only_the_setting_still_at_its_development_value()
    {
        // Leaves out just the pinned key, so the output must name that one and not a setting that
        // was overridden.
        var (code, output) = CheckShipping(["-p:Shipping=true", .. ReleaseValues.Where(v => !v.Contains("PinnedPublicKey", StringComparison.Ordinal))]);

        Assert.NotEqual(0, code);
        Assert.Contains("ZandrelPinnedPublicKey", output, StringComparison.Ordinal);
        Assert.DoesNotContain("ZandrelFileKeySeed", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Release_values_ship_and_everyday_builds_are_not_checked(bool shipping)
    {
        var (code, output) = shipping ? CheckShipping(["-p:Shipping=true", .. ReleaseValues]) : CheckShipping();

        // The output serves as the failure message, so that msbuild's own reason is shown.
        Assert.True(code == 0, output);
    }

    // Runs only the check target of the shell project: no compilation, so it does not touch the tests' own build.
    private static (int Code, string Output) CheckShipping(params string[] properties)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The empty update key stands before the caller's properties because msbuild takes the
        // last value given for a property, so a release value can still replace it.
        foreach (var argument in new[] { "msbuild", Path.Combine(RepositoryRoot.Locate(), "src", "Shell", "Shell.csproj"), "-t:RefuseDevelopmentSecrets", "-nologo", "-p:ZandrelUpdatePublicKey=" }) start.ArgumentList.Add(argument);
        foreach (var property in properties) start.ArgumentList.Add(property);
        using var process = Process.Start(start)!;
        // Read in the background while standard output is read to its end: reading them in turn
        // could leave msbuild blocked on a full pipe.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "msbuild did not finish");
        return (process.ExitCode, output + errors.Result);
    }
}
