using System.Security;

namespace EndToEnd.Tests;

/// <summary>
/// The packages of this checkout, packed once per test run by the release tool's --packages into a
/// folder of their own, beside the baseline of the last release (build/baseline); and the NuGet
/// settings a game made from them restores with.
/// </summary>
internal static class LocalFeed
{
    /// <summary>The folder of the NuGet cache that <see cref="ConfigureRestore"/> gives the games, below their folder.</summary>
    public const string CacheFolder = "nuget-cache";

    private static readonly Lazy<string> Packed = new(Pack);

    /// <summary>The folder holding Zandrel.Engine, Zandrel.Shell and Zandrel.Templates of this checkout.</summary>
    public static string Folder => Packed.Value;

    /// <summary>The version the packages (and the app built alongside) carry.</summary>
    public static string Version => Path.GetFileNameWithoutExtension(Directory.GetFiles(Folder, "Zandrel.Engine.*.nupkg").Single())["Zandrel.Engine.".Length..];

    /// <summary>The packages of the last release, the compatibility baseline.</summary>
    public static string Baseline => Path.Combine(RepositoryRoot.Locate(), "build", "baseline");

    /// <summary>
    /// Writes a nuget.config into <paramref name="folder"/> for the games below it: a NuGet cache of their
    /// own, so no package of an earlier run is taken for this one's, falling back on the machine's cache for
    /// everything else (restores stay offline), and the baseline's folder as a source.
    /// </summary>
    public static void ConfigureRestore(string folder)
    {
        var machineCache = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } cache
            ? cache
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        File.WriteAllText(Path.Combine(folder, "nuget.config"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <configuration>
              <config>
                <add key="globalPackagesFolder" value="{SecurityElement.Escape(Path.Combine(folder, CacheFolder))}" />
              </config>
              <packageSources>
                <add key="zandrel-baseline" value="{SecurityElement.Escape(Baseline)}" />
              </packageSources>
              <fallbackPackageFolders>
                <add key="machine" value="{SecurityElement.Escape(machineCache)}" />
              </fallbackPackageFolders>
            </configuration>
            """);
    }

    private static string Pack()
    {
        var folder = Directory.CreateTempSubdirectory("zandrel-feed-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        Release.PackageBuild.Run(RepositoryRoot.Locate(), folder);
        return folder;
    }
}
