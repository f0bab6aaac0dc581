using Pack;

namespace Demo;

/// <summary>
/// A game project the demo builds, packs and serves: each folder Bundles/NAME becomes the asset
/// bundle "NAME.ab", and the files below Resources/ are served as they are.
/// </summary>
public sealed class DemoGame
{
    public DemoGame(string projectFile)
    {
        ProjectFile = Path.GetFullPath(projectFile);
        if (!File.Exists(ProjectFile)) throw new DemoException($"There is no game project {ProjectFile}.");
    }

    public string ProjectFile { get; }

    /// <summary>The project's folder, where its sources live.</summary>
    public string Folder => Path.GetDirectoryName(ProjectFile)!;

    public string Name => Path.GetFileNameWithoutExtension(ProjectFile);

    /// <summary>The bundles to build, in name order.</summary>
    public IReadOnlyList<BundleSource> Bundles
    {
        get
        {
            var root = Path.Combine(Folder, "Bundles");
            if (!Directory.Exists(root)) return [];
            return [.. Directory.GetDirectories(root).Order(StringComparer.Ordinal).Select(folder => new BundleSource(Path.GetFileName(folder) + ".ab", folder))];
        }
    }

    /// <summary>The folder of plain resource files, or null when the game has none.</summary>
    public string? Resources => Directory.Exists(Path.Combine(Folder, "Resources")) ? Path.Combine(Folder, "Resources") : null;
}
