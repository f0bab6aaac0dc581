/*
 * Runs single MSBuild targets in a child dotnet process and checks the exit code and the printed
 * errors or warnings. CheckShippingSettings is run on the Shell project with and without
 * Shipping=true, and PrepareForPublish on the App project in the Release configuration.
 * ReleaseProperties supplies acceptable values for the settings, with at most one replaced or left
 * out, so that a failure can be traced to that setting. RunTarget starts the process and returns
 * its output as trimmed lines, which the tests search by setting name and message text.
 */
using System.Diagnostics;
using System.Security.Cryptography;

namespace ZANDREL.Tests;

/// <summary>
/// A shipping build refuses secrets that cannot ship, one error a setting; a release publish that is not
/// a shipping build warns once a setting still at its development value; everyday builds keep them quietly.
/// </summary>
public sealed class ShippingBuildTests
{
    /// <summary>
    /// Two different keys of the accepted form, so that both a single key and a list of two can be
    /// tried.
    /// </summary>
    private const string UpdateKey = "MCowBQYDK2VwAyEAxL04YNdpGVwjftKFGpXpyKMZRnbQoT3ua4xMSXQgeow=";
    private const string NextUpdateKey = "MCowBQYDK2VwAyEArqNDiQ/q5wRKfhlDfr43ZiS/Xh1eLlijMp47YhGirEo=";
    /// <summary>
    /// The settings expected to be named in errors and warnings; a new checked setting belongs here
    /// and in ReleaseValues.
    /// </summary>
    private static readonly string[] Settings = ["ZandrelFileKeySeed", "ZandrelPacketKeySeed", "ZandrelPinnedPublicKey", "ZandrelUpdatePublicKey"];

    // A server key of the pinned key's form: uppercase hexadecimal of the DER RSA public key.
    private static readonly string PinnedKey = NewPinnedKey();

    /// <summary>
    /// Static fields are initialised in textual order, so this has to stay below PinnedKey, or it
    /// would hold null for that entry. The two seeds have exactly the lengths the check asks for,
    /// 16 and 8 characters.
    /// </summary>
    private static readonly Dictionary<string, string> ReleaseValues = new()
    {
        ["ZandrelFileKeySeed"] = "release-fileseed",
        ["ZandrelPacketKeySeed"] = "release8",
        ["ZandrelPinnedPublicKey"] = PinnedKey,
        ["ZandrelUpdatePublicKey"] = UpdateKey,
    };

    /// <summary>
    /// Each row holds a setting, a bad value and a part of the expected reason. The two file seeds
    /// with a bad character are 16 long, so they pass the length rule and reach the character rule.
    /// %3B is MSBuild's escape for a semicolon, which keeps a list of keys within one property; the
    /// message gives the entry's position only when there are several entries.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { "ZandrelFileKeySeed", "x", "must be 16 printable ASCII characters (' ' to '~'), not 1" },
        { "ZandrelFileKeySeed", "release-fileseeé", "some of its characters are not" },
        { "ZandrelFileKeySeed", "release\u0007fileseed", "some of its characters are not" },
        { "ZandrelPacketKeySeed", "release-packet-seed", "must be 8 printable ASCII characters (' ' to '~'), not 19" },
        { "ZandrelUpdatePublicKey", "AAAA", "\"AAAA\" is not base64 of an Ed25519 SubjectPublicKeyInfo" },
        { "ZandrelUpdatePublicKey", $"{UpdateKey}%3BAAAA", "\"AAAA\" (entry 2 of 2) is not base64 of an Ed25519 SubjectPublicKeyInfo" },
        { "ZandrelUpdatePublicKey", $"{UpdateKey}%3B", "empty entry (entry 2 of 2)" },
        { "ZandrelUpdatePublicKey", "MCowBQYDK2VuAyEAuIJD4YtsSOwJnqIyCn8wC20vOQsv7RH76i/O03qXfSs=", "is not base64 of an Ed25519 SubjectPublicKeyInfo" },
        { "ZandrelPinnedPublicKey", "3082010A0282010100AA", "is not the DER encoding of an RSA public key" },
        { "ZandrelPinnedPublicKey", PinnedKey + "00", "is not the DER encoding of an RSA public key" },
        { "ZandrelPinnedPublicKey", PinnedKey.ToLowerInvariant(), "must be uppercase hexadecimal" },
        { "ZandrelPinnedPublicKey", "release server key", "must be uppercase hexadecimal" },
    };

    [Fact]
    public void A_shipping_build_with_the_development_values_fails_naming_every_setting()
    {
        // No setting is passed, so all four keep the values the project gives them.
        var (code, output) = RunTarget("CheckShippingSettings", "-p:Shipping=true");

        Assert.NotEqual(0, code);
        foreach (var setting in Settings) Assert.Single(ErrorsNaming(output, setting));
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_shipping_build_refuses_a_value_not_of_its_form_naming_the_setting(string setting, string value, string reason)
    {
        // The other three settings get release values, so the only error expected in the whole
        // output is the one about this setting.
        var (code, output) = RunTarget("CheckShippingSettings", ["-p:Shipping=true", .. ReleaseProperties(setting, value)]);

        Assert.NotEqual(0, code);
        var error = Assert.Single(output, line => line.Contains("error", StringComparison.Ordinal));
        Assert.Contains($"A shipping build refuses {setting}", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_shipping_build_names_only_the_setting_still_at_its_development_value()
    {
        // A null value leaves the property off the command line, so only this setting falls back
        // to its development value.
        var (code, output) = RunTarget("CheckShippingSettings", ["-p:Shipping=true", .. ReleaseProperties("ZandrelPinnedPublicKey", null)]);

        Assert.NotEqual(0, code);
        Assert.Contains("it is the development certificate's key", Assert.Single(ErrorsNaming(output, "ZandrelPinnedPublicKey")), StringComparison.Ordinal);
        Assert.Empty(ErrorsNaming(output, "ZandrelFileKeySeed"));
    }

    /// <summary>
    /// One key, two keys, and two keys with spaces around the separator are all accepted.
    /// </summary>
    [Theory]
    [InlineData(UpdateKey)]
    [InlineData(UpdateKey + "%3B" + NextUpdateKey)]
    [InlineData(UpdateKey + " %3B " + NextUpdateKey)]
    public void Release_values_of_their_forms_ship(string updateKeys)
    {
        var (code, output) = RunTarget("CheckShippingSettings", ["-p:Shipping=true", .. ReleaseProperties("ZandrelUpdatePublicKey", updateKeys)]);

        // The build's output serves as the failure message, since the exit code alone would not
        // say which setting was refused.
        Assert.True(code == 0, string.Join('\n', output));
    }

    [Fact]
    public void Everyday_builds_are_not_checked()
    {
        // Without Shipping=true the same target must succeed on development values, and without a
        // warning.
        var (code, output) = RunTarget("CheckShippingSettings");

        Assert.True(code == 0, string.Join('\n', output));
        Assert.DoesNotContain(output, line => line.Contains("warning", StringComparison.Ordinal));
    }

    // The warning hangs on the step every publish takes first; running that step alone stands for
    // dotnet publish src/App -c Release without compiling and publishing the whole app.
    [Fact]
    public void A_release_publish_with_development_values_warns_once_a_setting()
    {
        var (code, output) = RunPublishStep();

        Assert.Equal(0, code);
        // Four warnings in all, together with exactly one for each setting below, rule out both a
        // repeated and an unrelated warning.
        Assert.Equal(Settings.Length, output.Count(line => line.Contains("warning", StringComparison.Ordinal)));
        foreach (var setting in Settings)
        {
            Assert.Contains("this release build is not for players", Assert.Single(output, line => line.Contains("warning", StringComparison.Ordinal) && line.Contains(setting + " ", StringComparison.Ordinal)), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_release_publish_meant_as_a_development_one_or_with_release_values_does_not_warn(bool meantForDevelopment)
    {
        // Either condition is enough alone: the flag is tried with the development values, and the
        // release values are tried without the flag.
        var (code, output) = RunPublishStep(meantForDevelopment ? ["-p:ZandrelDevelopmentRelease=true"] : [.. ReleaseProperties()]);

        Assert.Equal(0, code);
        Assert.DoesNotContain(output, line => line.Contains("warning", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both the word error and the refusal of this very setting must be in the line, so a line that
    /// merely mentions the setting does not count.
    /// </summary>
    private static IEnumerable<string> ErrorsNaming(IEnumerable<string> output, string setting) =>
        output.Where(line => line.Contains("error", StringComparison.Ordinal) && line.Contains($"refuses {setting}", StringComparison.Ordinal));

    // The release values, the one of setting replaced by value, or left to its development value when value is null.
    private static IEnumerable<string> ReleaseProperties(string? setting = null, string? value = null) =>
        from release in ReleaseValues
        let chosen = release.Key == setting ? value : release.Value
        where chosen is not null
        select $"-p:{release.Key}={chosen}";

    /// <summary>
    /// Uses the App project, not Shell, because the warning belongs to publishing the app.
    /// </summary>
    private static (int Code, IReadOnlyList<string> Output) RunPublishStep(params string[] properties) =>
        RunTarget("PrepareForPublish", ["-p:Configuration=Release", .. properties], project: Path.Combine("src", "App", "App.csproj"));

    // Runs one target of a project alone: no compilation, so it does not touch the tests' own build.
    private static (int Code, IReadOnlyList<string> Output) RunTarget(string target, params string[] properties) =>
        RunTarget(target, properties, Path.Combine("src", "Shell", "Shell.csproj"));

    /// <summary>
    /// Returns the exit code with standard output first and standard error after it, so the order
    /// of lines across the two streams is not kept. Blank lines are dropped and the rest trimmed.
    /// </summary>
    private static (int Code, IReadOnlyList<string> Output) RunTarget(string target, string[] properties, string project)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so values with spaces, such as "release
        // server key", arrive whole without quoting.
        foreach (var argument in new[] { "msbuild", Path.Combine(RepositoryRoot.Locate(), project), $"-t:{target}", "-nologo" }) start.ArgumentList.Add(argument);
        foreach (var property in properties) start.ArgumentList.Add(property);
        // The child inherits the environment of the test run; without this, seeds or keys set on
        // the machine could influence the result.
        foreach (var variable in new[] { "ZANDREL_FILE_KEY_SEED", "ZANDREL_PACKET_KEY_SEED", "ZANDREL_UPDATE_PUBLIC_KEY" }) start.Environment.Remove(variable);
        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading one after the other could hang once the child fills the pipe nobody is reading.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "msbuild did not finish");
        return (process.ExitCode, (output + errors.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// Makes a new 2048-bit key for each test run and keeps only its public half. ToHexString
    /// writes uppercase digits, the form the check demands; the lowercase row in BadValues is
    /// derived from it.
    /// </summary>
    private static string NewPinnedKey()
    {
        using var rsa = RSA.Create(2048);
        return Convert.ToHexString(rsa.ExportRSAPublicKey());
    }
}
