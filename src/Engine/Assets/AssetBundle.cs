using System.IO.Compression;
using Engine.Graphics;

namespace Engine.Assets;

/// <summary>
/// An open asset bundle: a zip file whose entry names are asset paths
/// ("Assets/Data/common/Materials/transparent.mat"). Assets are read on demand and kept, so a
/// second load of the same path and kind returns the same object; closing the bundle releases the
/// file and keeps every asset loaded from it usable.
/// </summary>
public sealed class AssetBundle
{
    private readonly ZipArchive archive;
    private readonly Dictionary<string, ZipArchiveEntry> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> decoded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> decoding = new(StringComparer.Ordinal);

    private AssetBundle(string filePath, ZipArchive archive)
    {
        FilePath = filePath;
        this.archive = archive;
        foreach (var entry in archive.Entries)
        {
            // Folder entries (names ending in "/") hold no asset.
            if (entry.FullName.EndsWith('/')) continue;
            if (!entries.TryAdd(entry.FullName, entry)) throw new AssetBundleException($"The asset bundle {filePath} holds \"{entry.FullName}\" twice.");
        }
    }

    /// <summary>The bundle's file.</summary>
    public string FilePath { get; }

    /// <summary>True once <see cref="Close"/> has run.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>The asset paths the bundle holds, in file order.</summary>
    public IEnumerable<string> AssetNames => entries.Keys;

    /// <summary>Opens a bundle file; it stays open (and the file in use) until <see cref="Close"/>.</summary>
    /// <exception cref="AssetBundleException">The file is missing, unreadable or not a bundle; the message names it.</exception>
    public static AssetBundle LoadFromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetBundleException($"The asset bundle {path} cannot be opened: {e.Message}", e);
        }
        try
        {
            return new AssetBundle(path, new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false));
        }
        catch (InvalidDataException e)
        {
            file.Dispose();
            throw new AssetBundleException($"The file {path} is not an asset bundle: {e.Message}", e);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Whether the bundle holds an entry of that asset path.</summary>
    public bool Contains(string assetPath) => entries.ContainsKey(assetPath);

    /// <summary>
    /// The asset at <paramref name="assetPath"/> as a <paramref name="type"/> (any asset for
    /// <see cref="object"/>), or null when the bundle holds no asset of that path and kind.
    /// </summary>
    /// <exception cref="AssetBundleException">The entry exists but its content cannot be read as its kind.</exception>
    public object? LoadAsset(string assetPath, Type type)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentNullException.ThrowIfNull(type);
        ObjectDisposedException.ThrowIf(IsClosed, this);
        if (!entries.ContainsKey(assetPath)) return null;
        var kind = AssetFormats.KindsOf(assetPath).FirstOrDefault(type.IsAssignableFrom);
        if (kind is null) return null;
        var asset = Decoded(assetPath);
        if (kind != typeof(Sprite) || asset is not Texture2D texture) return asset;
        if (!sprites.TryGetValue(assetPath, out var sprite))
        {
            sprite = new Sprite(texture) { Name = texture.Name };
            sprites.Add(assetPath, sprite);
        }
        return sprite;
    }

    /// <summary>The asset at <paramref name="assetPath"/> as a <typeparamref name="T"/>, or null.</summary>
    public T? LoadAsset<T>(string assetPath) where T : class => (T?)LoadAsset(assetPath, typeof(T));

    /// <summary>Releases the bundle's file; assets loaded from it stay valid. Closing twice does nothing.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        archive.Dispose();
        entries.Clear();
    }

    /// <summary>The bundle's file path.</summary>
    public override string ToString() => FilePath;

    private object Decoded(string assetPath)
    {
        if (decoded.TryGetValue(assetPath, out var asset)) return asset;
        // A prefab that reaches itself through its references would never finish.
        if (!decoding.Add(assetPath)) throw new InvalidDataException($"\"{assetPath}\" refers to itself.");
        try
        {
            asset = AssetFormats.Decode(assetPath, Read(entries[assetPath]), (path, type) => LoadAsset(path, type));
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or System.Text.Json.JsonException)
        {
            throw new AssetBundleException($"The asset \"{assetPath}\" of the bundle {FilePath} cannot be read: {e.Message}", e);
        }
        finally
        {
            decoding.Remove(assetPath);
        }
        decoded.Add(assetPath, asset);
        return asset;
    }

    private static byte[] Read(ZipArchiveEntry entry)
    {
        if (entry.Length > Array.MaxLength) throw new InvalidDataException($"The entry is {entry.Length} bytes long, too long to load.");
        var data = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(data);
        return data;
    }
}
