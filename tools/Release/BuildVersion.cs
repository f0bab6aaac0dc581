using System.Diagnostics;
using System.Text.RegularExpressions;
using Tools;

namespace Release;

/// <summary>The app's version as the build derives it from git (ZandrelApplicationVersion of src/App with the release's properties).</summary>
internal static partial class BuildVersion
{
    /// <summary>Asks MSBuild for the version a publish with <paramref name="properties"/> would get.</summary>
    public static string Of(string repository, IReadOnlyDictionary<string, string> properties)
    {
        var start = new ProcessStartInfo(DotNet.Host) { UseShellExecute = false, RedirectStandardOutput = true };
        string[] arguments =
        [
            // The version is worked out by a target (build/Versioning.props, after MinVer's), so it is asked for after that target.
            "msbuild", Path.Combine(repository, "src", "App", "App.csproj"), "-nologo", "-restore", "-t:MinVer", "-getProperty:ZandrelApplicationVersion",
            .. properties.Select(p => MSBuildCommand.Property(p.Key, p.Value)),
        ];
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var msbuild = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var version = msbuild.StandardOutput.ReadToEnd().Trim();
        msbuild.WaitForExit();
        if (msbuild.ExitCode != 0 || !IsPackageVersion(version))
        {
            throw new InvalidOperationException($"The build derives the version \"{version}\", not major.minor.patch; give one with --app-version.");
        }
        return version;
    }

    /// <summary>Whether <paramref name="text"/> is major.minor.patch, the form the install packages and the shell's version check share.</summary>
    public static bool IsPackageVersion(string text) => PackageVersion().IsMatch(text);

    [GeneratedRegex(@"^(0|[1-9][0-9]{0,8})\.(0|[1-9][0-9]{0,8})\.(0|[1-9][0-9]{0,8})$")]
    private static partial Regex PackageVersion();
}
