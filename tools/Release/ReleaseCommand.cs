/*
 * Turns the command line into one of two runs: PackageBuild for --packages, otherwise ReleaseBuild
 * with a ReleaseSettings filled from the options and their defaults. Create declares the options,
 * and its action reads the parsed values back through those same option objects. Parsers and
 * validators report bad input while parsing, so the action does not start on it. The keys
 * subcommand is attached here but brings its own options and action.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Release;

/// <summary>The release command line: which systems, which StreamingAssets, where to, and build settings.</summary>
internal static class ReleaseCommand
{
    public static RootCommand Create()
    {
        // The accepted names come from ReleaseTarget.All, while "all six" here and the systems in
        // the root command's description are plain text, to be changed by hand along with that
        // list.
        var runtimes = new Option<string[]>("--runtime", "-r")
        {
            Description = "A system to publish for; repeatable [default: all six].",
            HelpName = "rid",
        }.AcceptOnlyFromAmong([.. ReleaseTarget.All.Select(t => t.RuntimeIdentifier)]);
        // Parsing checks only that a given folder exists; ReleaseBuild.Run looks for res.zip in
        // it, and in the default folder too.
        var streamingAssets = new Option<DirectoryInfo>("--streaming-assets")
        {
            Description = "The folder shipped as StreamingAssets, holding the packed res.zip [default: src/App/StreamingAssets].",
            HelpName = "dir",
        }.AcceptExistingOnly();
        // The folder need not exist yet. Both kinds of run share this option, so its default is
        // chosen in the action.
        var output = new Option<DirectoryInfo>("--out") { Description = "Where the archives go [default: artifacts/release].", HelpName = "dir" };
        var properties = new Option<KeyValuePair<string, string>[]>("--property", "-p")
        {
            Description = "An MSBuild property for every publish, such as a build setting (ZandrelResourceHost=cdn.example.com); repeatable.",
            HelpName = "NAME=VALUE",
            CustomParser = result => result.Tokens.Select(token => PropertyArgument(token.Value, result)).ToArray(),
        };
        var singleFile = new Option<bool>("--single-file") { Description = "Publish one executable (native libraries inside) beside assets/ and StreamingAssets/." };
        var packages = new Option<bool>("--packages") { Description = "Instead of the app, pack Zandrel.Engine, Zandrel.Shell and Zandrel.Templates into a package folder for game developers [--out default: artifacts/packages]." };
        var development = new Option<bool>("--development") { Description = "Build with the development seeds and keys instead of a shipping build: not for players." };
        var appVersion = new Option<string>("--app-version")
        {
            Description = "The app's version, major.minor.patch: ZandrelApplicationVersion of the publishes and the version of the install packages [default: the version the build derives].",
            HelpName = "X.Y.Z",
        };
        // An option left out gives null and passes, leaving the version to the build. Otherwise
        // "1.0.1" passes, while "1.0", "v1.0.1" and "01.0.1" are errors.
        appVersion.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string>() is { } text && !BuildVersion.IsPackageVersion(text)) result.AddError($"--app-version takes major.minor.patch (such as 1.0.1), not \"{text}\".");
        });
        var previous = new Option<DirectoryInfo>("--previous")
        {
            Description = "The earlier release folder (or its shell/ feed) to make the deltas from [default: what the output's shell/ already holds].",
            HelpName = "dir",
        }.AcceptExistingOnly();
        var signingKey = new Option<FileInfo>("--signing-key")
        {
            Description = "The update key's private half (Ed25519, PKCS#8 PEM) that signs the shell feed's statement shell-release.json.",
            HelpName = "pem",
        }.AcceptExistingOnly();

        var command = new RootCommand("Publishes the app self-contained for linux-x64, linux-arm64, win-x64, win-arm64, osx-x64 and osx-arm64, each with its native libraries, fonts, icon and StreamingAssets, and archives them: tar.gz for Linux, zip for Windows and macOS (ZandrelClient.app); then makes through Velopack the install forms (a Linux AppImage, a Windows Setup.exe and portable zip, on a Mac the macOS packages), each release's full package, a delta from the previous release and the shell feed, into the output's shell/ folder. It is a shipping build: the key seeds (ZANDREL_FILE_KEY_SEED, ZANDREL_PACKET_KEY_SEED), the update keys (ZANDREL_UPDATE_PUBLIC_KEY) and the pinned key must be this release's, of their forms.")
        {
            runtimes, streamingAssets, output, properties, singleFile, packages, development, appVersion, previous, signingKey,
            KeysCommand.Create(),
        };
        command.SetAction(parsed =>
        {
            var repository = Tools.RepositoryRoot.Locate();
            // This run reads only --out and returns before the release settings are made, so it
            // needs no res.zip, app version or signing key.
            if (parsed.GetValue(packages))
            {
                PackageBuild.Run(repository, parsed.GetValue(output)?.FullName ?? Path.Combine(repository, "artifacts", "packages"));
                return;
            }
            // Filtering ReleaseTarget.All keeps its order, whatever order the names were typed in,
            // and a system named twice is published once.
            var chosen = parsed.GetValue(runtimes) is { Length: > 0 } names ? ReleaseTarget.All.Where(t => names.Contains(t.RuntimeIdentifier)).ToList() : ReleaseTarget.All;
            // Each name may be given once: ToDictionary throws on a repeated key, before anything
            // is built. The result serves both the version query and the publishes.
            var buildProperties = (parsed.GetValue(properties) ?? []).ToDictionary();
            // Without --app-version, BuildVersion.Of runs MSBuild with the same properties as the
            // publishes, because a property can change the version derived.
            ReleaseBuild.Run(repository, new ReleaseSettings
            {
                AppVersion = parsed.GetValue(appVersion) ?? BuildVersion.Of(repository, buildProperties),
                Previous = parsed.GetValue(previous)?.FullName,
                SigningKey = parsed.GetValue(signingKey)?.FullName,
                Targets = chosen,
                StreamingAssets = parsed.GetValue(streamingAssets)?.FullName ?? Path.Combine(repository, "src", "App", "StreamingAssets"),
                Output = parsed.GetValue(output)?.FullName ?? Path.Combine(repository, "artifacts", "release"),
                Properties = buildProperties,
                SingleFile = parsed.GetValue(singleFile),
                Development = parsed.GetValue(development),
            });
        });
        return command;
    }

    private static KeyValuePair<string, string> PropertyArgument(string value, ArgumentResult result)
    {
        // Only the first '=' splits, so "A=b=c" gives A the value "b=c" and "A=" gives it an empty
        // one. "=x" (index 0) and "x" (index -1) have no name and are errors.
        var split = value.IndexOf('=', StringComparison.Ordinal);
        if (split > 0) return new(value[..split], value[(split + 1)..]);
        result.AddError($"--property takes NAME=VALUE, not \"{value}\".");
        // The default pair has a null key, which ToDictionary would reject, but the error just
        // added keeps the action from running.
        return default;
    }
}
