using System.Diagnostics;
using Tools;

namespace Release;

/// <summary>
/// Packs what game developers build against into a local package folder (a feed): Zandrel.Engine, Zandrel.Protocol and
/// Zandrel.Shell with their symbol packages, and the template pack Zandrel.Templates, whose games'
/// nuget.config names that folder. The pack checks the public API against the last release.
/// </summary>
public static class PackageBuild
{
    /// <summary>The packed projects, relative to the repository.</summary>
    public static IReadOnlyList<string> Projects { get; } = ["src/Engine/Engine.csproj", "src/Protocol/Protocol.csproj", "src/Shell/Shell.csproj", "templates/Templates.csproj"];

    /// <summary>Where a release build takes its own key seeds and update key from.</summary>
    private static readonly string[] ReleaseSecrets = ["ZANDREL_FILE_KEY_SEED", "ZANDREL_PACKET_KEY_SEED", "ZANDREL_UPDATE_PUBLIC_KEY"];

    /// <summary>Packs every project into <paramref name="feed"/>; returns the packages written, in name order.</summary>
    public static IReadOnlyList<string> Run(string repository, string feed)
    {
        Directory.CreateDirectory(feed);
        var started = DateTime.UtcNow;
        foreach (var project in Projects) Pack(Path.Combine(repository, project), feed);
        var written = Directory.GetFiles(feed, "*.*nupkg").Where(file => File.GetLastWriteTimeUtc(file) >= started.AddSeconds(-1)).Order(StringComparer.Ordinal).ToList();
        foreach (var package in written) Console.WriteLine($"{package} ({new FileInfo(package).Length / 1e3:0} kB)");
        return written;
    }

    private static void Pack(string project, string feed)
    {
        Console.WriteLine($"Packing {Path.GetFileNameWithoutExtension(project)} ...");
        var start = new ProcessStartInfo(DotNet.Host) { UseShellExecute = false };
        string[] arguments =
        [
            "pack", project, "-c", "Release", "-o", feed, "-nologo", "-v:q", "-clp:NoSummary",
            "-p:ContinuousIntegrationBuild=true", $"-p:ZandrelPackageFeed={feed}",
            // Folders of their own: a Release build made without these settings is never taken for a package's.
            "-p:IntermediateOutputPath=obj/package/", "-p:OutputPath=bin/package/",
        ];
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        // Games only compile against the packages: a release's own seeds stay out of them.
        foreach (var secret in ReleaseSecrets) start.Environment.Remove(secret);
        using var pack = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        pack.WaitForExit();
        if (pack.ExitCode != 0) throw new InvalidOperationException($"Packing {Path.GetFileNameWithoutExtension(project)} failed (exit code {pack.ExitCode}).");
    }
}
