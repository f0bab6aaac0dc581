/*
 * Runs dotnet publish for one target after another and packs each result into an archive. The
 * streaming assets are checked before the first publish, and whether this is a shipping build is
 * decided once for all targets. A failing target ends the run with an exception, so later ones are
 * not built, while archives already written stay.
 */
using System.Diagnostics;
using Tools;

namespace Release;

/// <summary>Publishes the app for each target into "publish/RID/" below the output folder and archives it there.</summary>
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
        var shipping = ShippingCheck.HasOwnSeeds(settings.Properties);
        if (!shipping) Console.Error.WriteLine(ShippingCheck.DevelopmentWarning);

        var archives = new List<string>();
        foreach (var target in settings.Targets)
        {
            var publish = Path.Combine(settings.Output, "publish", target.RuntimeIdentifier);
            // Publishing does not empty its output folder, so files left from an earlier run would
            // end up in the archive.
            if (Directory.Exists(publish)) Directory.Delete(publish, recursive: true);
            // A Mac bundle target publishes to the RID folder, and the publish itself must create
            // the shipped folder there, which is checked below. Other targets publish straight
            // into the shipped folder, so that the archive's top entry bears its name.
            var publishFolder = target.IsMacBundle ? publish : Path.Combine(publish, target.ShippedFolder);
            Publish(repository, target, publishFolder, settings, shipping);

            var shipped = Path.Combine(publish, target.ShippedFolder);
            if (!Directory.Exists(shipped)) throw new DirectoryNotFoundException($"The publish for {target.RuntimeIdentifier} made no {target.ShippedFolder}.");
            var archive = Path.Combine(settings.Output, target.ArchiveName);
            ReleaseArchive.Write(shipped, archive);
            Console.WriteLine($"{target.RuntimeIdentifier}: {archive} ({new FileInfo(archive).Length / 1e6:0.0} MB)");
            archives.Add(archive);
        }
        return archives;
    }

    private static void Publish(string repository, ReleaseTarget target, string folder, ReleaseSettings settings, bool shipping)
    {
        Console.WriteLine($"Publishing for {target.RuntimeIdentifier} ...");
        // Without a shell, ArgumentList hands over each argument whole, so paths with spaces need
        // no quoting.
        var start = new ProcessStartInfo(DotNet.Host) { UseShellExecute = false };
        string[] arguments =
        [
            "publish", Path.Combine(repository, "src", "App", "App.csproj"), "-c", "Release", "-r", target.RuntimeIdentifier,
            "-o", folder, "-nologo", "-v:q", "-clp:NoSummary", Property("ZandrelStreamingAssets", settings.StreamingAssets),
        ];
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        if (shipping) start.ArgumentList.Add(Property("Shipping", "true"));
        if (settings.SingleFile)
        {
            start.ArgumentList.Add(Property("PublishSingleFile", "true"));
            // Without this, native libraries would lie beside the single executable as separate
            // files.
            start.ArgumentList.Add(Property("IncludeNativeLibrariesForSelfExtract", "true"));
        }
        // Property escapes '%' first, so the signs it adds for ';' and ',' are not escaped again:
        // "a;b%" becomes "a%3Bb%25".
        foreach (var (name, value) in settings.Properties) start.ArgumentList.Add(Property(name, value));

        using var build = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException($"Publishing for {target.RuntimeIdentifier} failed (exit code {build.ExitCode}).");
    }

    // MSBuild splits -p values at ';' and ','; escaped, they arrive whole.
    private static string Property(string name, string value) => $"-p:{name}={value.Replace("%", "%25", StringComparison.Ordinal).Replace(";", "%3B", StringComparison.Ordinal).Replace(",", "%2C", StringComparison.Ordinal)}";
}
