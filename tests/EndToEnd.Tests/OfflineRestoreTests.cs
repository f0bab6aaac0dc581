/*
 * Restores the app in a temporary copy of the repository's build files, with a package source that
 * refuses connections, and expects success. The copy keeps the relative paths and must be complete
 * before the restore starts. Source code is left out, because a restore compiles nothing.
 */
namespace EndToEnd.Tests;

/// <summary>Restoring the app without a reachable package source works from the package cache.</summary>
[Collection(ProcessWide.Name)]
public sealed class OfflineRestoreTests : IDisposable
{
    private readonly string copy = Directory.CreateTempSubdirectory("zandrel-offline-").FullName;

    public void Dispose() => Directory.Delete(copy, recursive: true);

    [Fact]
    public void The_app_restores_with_the_package_source_unreachable()
    {
        var repository = Demo.Repository.Locate(AppContext.BaseDirectory).Root;
        foreach (var file in new[] { "Directory.Build.props", "Directory.Packages.props", "global.json" }) CopyFile(repository, file);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(repository, "build"), "*.props").Concat(Directory.EnumerateFiles(Path.Combine(repository, "build"), "*.targets")))
        {
            CopyFile(repository, Path.GetRelativePath(repository, file));
        }
        foreach (var project in new[] { "App", "Engine", "Engine.Desktop", "Shell" })
        {
            // Only the top folder of each project is searched, so project files generated below
            // it, as in obj, are not copied.
            foreach (var file in Directory.EnumerateFiles(Path.Combine(repository, "src", project), "*.*proj").Concat(Directory.EnumerateFiles(Path.Combine(repository, "src", project), "*.targets")))
            {
                CopyFile(repository, Path.GetRelativePath(repository, file));
            }
        }
        // An HTTPS source on a closed loopback port: the vulnerability data cannot be fetched.
        var start = new System.Diagnostics.ProcessStartInfo(ChildProcess.DotNetHost) { WorkingDirectory = copy };
        foreach (var argument in new[] { "restore", "src/App/App.csproj", "--source", "https://127.0.0.1:9/v3/index.json", "-nologo" }) start.ArgumentList.Add(argument);
        using var restore = ChildProcess.Start(start);

        Assert.True(restore.WaitForExit(TimeSpan.FromMinutes(3)), "The restore did not end.");
        Assert.True(restore.ExitCode == 0, string.Join('\n', restore.Output));
        // Exit code 0 alone would not show that the source was out of reach; the warning about
        // missing vulnerability data does.
        Assert.Contains(restore.Output, line => line.Contains("warning NU1900", StringComparison.Ordinal));
    }

    private void CopyFile(string repository, string relative)
    {
        // File.Copy refuses to overwrite, so the lists above must not name a file twice. Creating
        // a folder that already exists does nothing.
        var target = Path.Combine(copy, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(Path.Combine(repository, relative), target);
    }
}
