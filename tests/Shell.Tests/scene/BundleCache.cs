using System.Text;
using Engine.App;
using Engine.Graphics;
using Engine.Loop;
using Engine.Loop.Timing;
using Pack;

namespace Shell.Tests.scene;

/// <summary>
/// A persistent data directory whose cache directory ("dcache") receives bundles built by the
/// packer from asset folders: the running player's, or one of its own with a player of its own;
/// empties the shared bundle cache when done.
/// </summary>
internal sealed class BundleCache : IDisposable
{
    private readonly Player? ownPlayer;

    /// <summary>A temporary directory and a headless player on it.</summary>
    public BundleCache()
    {
        Root = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "bundle-tests-" + Guid.NewGuid().ToString("N"))).FullName;
        ownPlayer = new Player(new ManualClock(), new ApplicationFacts { PersistentDataPath = Root });
    }

    /// <summary>The running player's persistent data directory.</summary>
    public BundleCache(Player player)
    {
        Root = Directory.CreateDirectory(player.Facts.PersistentDataPath).FullName;
    }

    public string Root { get; }

    /// <summary>The full file path of a bundle in the cache directory.</summary>
    public string BundlePath(string name) => Path.Join(Root, "dcache", name);

    /// <summary>Builds bundle <paramref name="name"/> of the cache directory from the assets, by asset path.</summary>
    public string Build(string name, IReadOnlyDictionary<string, byte[]> assets)
    {
        var folder = Path.Combine(Root, "src", name);
        foreach (var (path, data) in assets)
        {
            var file = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, data);
        }
        BundleBuilder.Build(folder, BundlePath(name));
        return BundlePath(name);
    }

    public static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A PNG of <paramref name="width"/> × <paramref name="height"/> filled with one colour.</summary>
    public static byte[] Png(int width, int height, Color32 color)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixels32(Enumerable.Repeat(color, width * height).ToArray());
        return texture.EncodeToPng();
    }

    public void Dispose()
    {
        LoadAB.Instance.ClearABManifest();
        ownPlayer?.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
