/*
 * Creates a real zip file for the bundle loader to open by path, each instance in a directory with
 * a unique name so that tests do not collide.
 */
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Assets;

/// <summary>Writes a bundle file (a zip of asset paths) in a temporary directory, deleted on dispose.</summary>
internal sealed class BundleFile : IDisposable
{
    /// <summary>
    /// System.IO.Path is written out because this class's own Path property hides the short name.
    /// </summary>
    private readonly string directory = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-bundle-" + Guid.NewGuid().ToString("N"));

    public BundleFile(IReadOnlyDictionary<string, byte[]> entries)
    {
        Directory.CreateDirectory(directory);
        Path = System.IO.Path.Combine(directory, "bundle");
        // The archive must be disposed before the constructor returns: only then is the zip
        // directory written and the file readable.
        using var zip = ZipFile.Open(Path, ZipArchiveMode.Create);
        foreach (var (name, data) in entries)
        {
            // A zip being created allows one open entry at a time, so each stream closes before
            // the next entry.
            using var stream = zip.CreateEntry(name).Open();
            stream.Write(data);
        }
    }

    public string Path { get; }

    public static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    public void Dispose() => Directory.Delete(directory, recursive: true);
}
