namespace EndToEnd.Tests;

/// <summary>
/// A Wine prefix booted once, on first use (about ten seconds), and copied for each run so that every
/// run starts from a fresh Windows user with no app data. Deleted with the fixture.
/// </summary>
public sealed class WinePrefixFixture : IDisposable
{
    private static readonly TimeSpan BootPatience = TimeSpan.FromMinutes(2);
    private readonly Lazy<string> booted;
    private string? root;

    public WinePrefixFixture() => booted = new Lazy<string>(Boot);

    /// <summary>A copy of the booted prefix at <paramref name="target"/>, which must not exist yet.</summary>
    public string CopyTo(string target)
    {
        Copy(new DirectoryInfo(booted.Value), target);
        return target;
    }

    public void Dispose()
    {
        if (root is not null) Directory.Delete(root, recursive: true);
    }

    private string Boot()
    {
        root = Directory.CreateTempSubdirectory("zandrel-wine-").FullName;
        var prefix = Path.Combine(root, "prefix");
        var boot = Wine.Command(prefix, "wineboot", "--init");
        // Nothing of the boot needs a screen, nor Wine's Mono and Gecko, whose installers a fresh prefix
        // would offer. Only the boot goes without Wine's mscoree: the app's assemblies load through it.
        boot.Environment.Remove("DISPLAY");
        boot.Environment["WINEDLLOVERRIDES"] = "mscoree,mshtml=";
        Wine.Run(boot, BootPatience);
        // The prefix is complete once its server has written the registry and ended.
        Wine.Run(Wine.Command(prefix, Wine.Server, "--wait"), BootPatience);
        return prefix;
    }

    // Links stay links: the prefix's drive letters point into it and at the root folder.
    private static void Copy(DirectoryInfo source, string target)
    {
        Directory.CreateDirectory(target);
        foreach (var entry in source.EnumerateFileSystemInfos())
        {
            var destination = Path.Combine(target, entry.Name);
            if (entry.LinkTarget is { } link) File.CreateSymbolicLink(destination, link);
            else if (entry is DirectoryInfo directory) Copy(directory, destination);
            else ((FileInfo)entry).CopyTo(destination);
        }
    }
}
