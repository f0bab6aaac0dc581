using System.Text;
using Pack;

namespace Demo;

/// <summary>
/// Packs a game as a release would ship it: the whole game into the download root (game.dat, every
/// bundle, its resource files, and "server.json" with the game server's address), and a part of it
/// (game.dat and the shipped bundles) into the app's "res.zip", so a first launch unpacks that part
/// and downloads the rest.
/// </summary>
public static class DemoPackage
{
    /// <summary>The development region: plain HTTP.</summary>
    public const string Region = "020001";

    public const string ServerFile = "server.json";

    /// <summary>Packs; returns the manifest of the download root.</summary>
    public static PackResult Run(DemoGame game, GameBuild build, string work, string downloadRoot, string streamingAssets, int gameServerPort)
    {
        var settings = Path.Combine(work, "resources");
        if (Directory.Exists(settings)) Directory.Delete(settings, recursive: true);
        Directory.CreateDirectory(settings);
        if (game.Resources is { } resources)
        {
            foreach (var file in Directory.GetFiles(resources, "*", SearchOption.AllDirectories))
            {
                var copy = Path.Combine(settings, Path.GetRelativePath(resources, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
        }
        // The demo's game server, wherever it listens, replaces any address the game brings.
        File.WriteAllText(Path.Combine(settings, ServerFile), $"{{\"ip\":\"127.0.0.1\",\"port\":{gameServerPort}}}\n", new UTF8Encoding(false));

        var bundles = game.Bundles;
        Pack.Packer.Run(new PackOptions
        {
            Assembly = build.Assembly,
            Bundles = [.. bundles.Where(bundle => build.ShippedBundles.Contains(Path.GetFileNameWithoutExtension(bundle.Name)))],
            OutputRoot = Path.Combine(work, "packaged"),
            StreamingAssets = streamingAssets,
            Region = Region,
        });
        return Pack.Packer.Run(new PackOptions
        {
            Assembly = build.Assembly,
            Bundles = [.. bundles],
            ResourceFolders = [settings],
            OutputRoot = downloadRoot,
            StreamingAssets = Path.Combine(work, "full-archive"),
            Region = Region,
        });
    }
}
