using System.Text;
using Pack;

namespace Demo;

/// <summary>
/// Packs the sample game as a release would ship it: the whole game into the download root
/// (game.dat, the bundles "ui.ab" and "play.ab", and "server.json" with the game server's address),
/// and a part of it (game.dat and "ui.ab") into the app's "res.zip", so a first launch unpacks that
/// part and downloads the rest.
/// </summary>
public static class DemoPackage
{
    /// <summary>The development region: plain HTTP.</summary>
    public const string Region = "020001";

    public const string ServerFile = "server.json";

    /// <summary>Packs; returns the manifest of the download root.</summary>
    public static PackResult Run(string gameAssembly, string bundles, string work, string downloadRoot, string streamingAssets, int gameServerPort)
    {
        var settings = Path.Combine(work, "resources");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, ServerFile), $"{{\"ip\":\"127.0.0.1\",\"port\":{gameServerPort}}}\n", new UTF8Encoding(false));

        BundleSource ui = new("ui.ab", Path.Combine(bundles, "ui"));
        BundleSource play = new("play.ab", Path.Combine(bundles, "play"));
        Pack.Packer.Run(new PackOptions
        {
            Assembly = gameAssembly,
            Bundles = [ui],
            OutputRoot = Path.Combine(work, "packaged"),
            StreamingAssets = streamingAssets,
            Region = Region,
        });
        return Pack.Packer.Run(new PackOptions
        {
            Assembly = gameAssembly,
            Bundles = [ui, play],
            ResourceFolders = [settings],
            OutputRoot = downloadRoot,
            StreamingAssets = Path.Combine(work, "full-archive"),
            Region = Region,
        });
    }
}
