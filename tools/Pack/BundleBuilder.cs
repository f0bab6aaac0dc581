using System.IO.Compression;
using Engine.Assets;

namespace Pack;

/// <summary>
/// Builds asset bundles: a folder's files become the entries of a zip file, named by their paths
/// relative to the folder ("Assets/Data/common/Materials/transparent.mat"). Every file must be an
/// asset kind the engine reads, and is read back as that kind before the bundle is kept.
/// </summary>
public static class BundleBuilder
{
    /// <summary>Writes the bundle of <paramref name="folder"/> to <paramref name="bundleFile"/> and returns its asset paths, in ordinal order.</summary>
    /// <exception cref="PackException">The folder is missing or empty, or a file is no readable asset; nothing is written then.</exception>
    public static IReadOnlyList<string> Build(string folder, string bundleFile)
    {
        folder = Path.GetFullPath(folder);
        if (!Directory.Exists(folder)) throw new PackException($"The bundle folder {folder} does not exist.");
        var files = InputFolder.Files(folder);
        if (files.Count == 0) throw new PackException($"The bundle folder {folder} holds no files.");
        foreach (var (name, source) in files)
        {
            if (AssetFormats.KindsOf(name).Count == 0) throw new PackException($"{source} is no asset: its extension is not one of png, jpg, jpeg, wav, ogg, mixer, mat, prefab, anim, txt, json, bytes.");
        }

        var target = Path.GetFullPath(bundleFile);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var partial = target + ".part";
        try
        {
            using (var zip = ZipFile.Open(partial, ZipArchiveMode.Create))
            {
                foreach (var (name, source) in files) zip.CreateEntryFromFile(source, name, CompressionLevel.Optimal);
            }
            Check(partial, folder, files.Select(f => f.Name));
            File.Move(partial, target, overwrite: true);
        }
        finally
        {
            File.Delete(partial);
        }
        return files.Select(f => f.Name).ToList();
    }

    // Reads every asset back as the engine will, so a broken image or prefab fails the pack, not the game.
    private static void Check(string bundleFile, string folder, IEnumerable<string> names)
    {
        var bundle = AssetBundle.LoadFromFile(bundleFile);
        try
        {
            foreach (var name in names)
            {
                try
                {
                    _ = bundle.LoadAsset(name, typeof(object)) ?? throw new PackException($"{name} in {folder} yields no asset.");
                }
                catch (AssetBundleException e)
                {
                    throw new PackException($"{name} in {folder} cannot be read as an asset: {e.InnerException?.Message ?? e.Message}");
                }
            }
        }
        finally
        {
            bundle.Close();
        }
    }
}
