using Release.Install;

namespace Release;

/// <summary>
/// Publishes the app for each target into "publish/RID/" below the output folder, archives it there and packs
/// its install forms into the shell feed "shell/".
/// </summary>
public static class ReleaseBuild
{
    public const string ArchiveFile = "res.zip";

    /// <summary>Publishes and archives every target; returns the archives' paths in target order.</summary>
    public static IReadOnlyList<string> Run(string repository, ReleaseSettings settings)
    {
        if (!File.Exists(Path.Combine(settings.StreamingAssets, ArchiveFile)))
        {
            throw new FileNotFoundException($"{settings.StreamingAssets} holds no {ArchiveFile}: pack the game first (tools/Pack --streaming-assets {settings.StreamingAssets}).");
        }
        if (settings.Development) Console.Error.WriteLine(ShippingCheck.DevelopmentWarning);
        else ShippingCheck.Run(repository, settings.Properties);

        var feed = PreviousRelease.Feed(settings.Output);
        if (settings.Previous is { } previous) PreviousRelease.CopyInto(previous, feed);
        var vpk = new VelopackTool(repository);
        Console.WriteLine($"Releasing version {settings.AppVersion} ...");
        var archives = new List<string>();
        foreach (var target in settings.Targets)
        {
            var publish = Path.Combine(settings.Output, "publish", target.RuntimeIdentifier);
            if (Directory.Exists(publish)) Directory.Delete(publish, recursive: true);
            var publishFolder = target.IsMacBundle ? publish : Path.Combine(publish, target.ShippedFolder);
            Publish(repository, target, publishFolder, settings);

            var shipped = Path.Combine(publish, target.ShippedFolder);
            if (!Directory.Exists(shipped)) throw new DirectoryNotFoundException($"The publish for {target.RuntimeIdentifier} made no {target.ShippedFolder}.");
            var archive = Path.Combine(settings.Output, target.ArchiveName);
            ReleaseArchive.Write(shipped, archive);
            Console.WriteLine($"{target.RuntimeIdentifier}: {archive} ({new FileInfo(archive).Length / 1e6:0.0} MB)");
            archives.Add(archive);
            InstallPackages.Pack(vpk, repository, target, publish, settings.AppVersion, feed);
        }
        if (settings.SigningKey is { } key) FeedStatement.Write(feed, key);
        return archives;
    }

    private static void Publish(string repository, ReleaseTarget target, string folder, ReleaseSettings settings)
    {
        Console.WriteLine($"Publishing for {target.RuntimeIdentifier} ...");
        List<string> arguments =
        [
            "publish", Path.Combine(repository, "src", "App", "App.csproj"), "-c", "Release", "-r", target.RuntimeIdentifier,
            "-o", folder, "-nologo", "-v:q", "-clp:NoSummary", MSBuildCommand.Property("ZandrelStreamingAssets", settings.StreamingAssets),
            // The one version of this release: the build setting, and the assembly and start line version instead of git's.
            MSBuildCommand.Property("ZandrelApplicationVersion", settings.AppVersion), MSBuildCommand.Property("MinVerVersionOverride", settings.AppVersion),
            // A development release has said so once; its publishes do not warn per setting.
            settings.Development ? MSBuildCommand.Property("ZandrelDevelopmentRelease", "true") : MSBuildCommand.Property("Shipping", "true"),
        ];
        if (settings.SingleFile)
        {
            arguments.Add(MSBuildCommand.Property("PublishSingleFile", "true"));
            arguments.Add(MSBuildCommand.Property("IncludeNativeLibrariesForSelfExtract", "true"));
        }
        arguments.AddRange(settings.Properties.Select(p => MSBuildCommand.Property(p.Key, p.Value)));

        var code = MSBuildCommand.Run(arguments);
        if (code != 0) throw new InvalidOperationException($"Publishing for {target.RuntimeIdentifier} failed (exit code {code}).");
    }
}
