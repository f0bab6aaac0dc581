/*
 * Runs the packer on small asset folders written below a temporary BundleCache root and inspects
 * what comes out: the zip entries, the refusals and a complete pack. Folder writes the sources,
 * BundleBuilder.Build or Packer.Run turns them into bundles, and Dispose removes the whole
 * directory through the cache.
 */
using System.IO.Compression;
using Engine.Assets;
using Pack;

namespace Shell.Tests.scene;

/// <summary>
/// Tests of one xUnit collection run one after another; disposing the cache clears the shared
/// LoadAB.Instance, which would disturb a test running beside it.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class BundleBuilderTests : IDisposable
{
    private readonly BundleCache cache = new();

    [Fact]
    public void A_bundle_holds_the_folder_files_under_their_relative_paths()
    {
        var folder = Folder(("Assets/Data/common/Materials/transparent.mat", "{}"u8.ToArray()), ("Assets/Data/common/a.txt", "a"u8.ToArray()));
        var names = BundleBuilder.Build(folder, cache.BundlePath("common"));
        // Build returns the names in ordinal order: "M" (0x4D) comes before "a" (0x61). The zip
        // check sorts both sides, so entry order inside the archive is left open.
        Assert.Equal(["Assets/Data/common/Materials/transparent.mat", "Assets/Data/common/a.txt"], names);
        using var zip = ZipFile.OpenRead(cache.BundlePath("common"));
        Assert.Equal(names.Order(StringComparer.Ordinal), zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// One case for each stage of refusal: an extension that is no asset kind, image data that
    /// cannot be decoded, and a prefab naming a component type that does not exist.
    /// </summary>
    [Theory]
    [InlineData("Assets/readme.md", "x", "is no asset: its extension")]
    [InlineData("Assets/logo.png", "not an image", "Assets/logo.png in ")]
    [InlineData("Assets/ui.prefab", """{"components": [{"type": "Game.Missing"}]}""", "no concrete component type named \"Game.Missing\"")]
    public void The_packer_refuses_a_file_that_is_no_readable_asset_and_writes_no_bundle(string path, string content, string reason)
    {
        var folder = Folder((path, System.Text.Encoding.UTF8.GetBytes(content)));
        var error = Assert.Throws<PackException>(() => BundleBuilder.Build(folder, cache.BundlePath("bad")));
        Assert.Contains(reason, error.Message);
        Assert.False(File.Exists(cache.BundlePath("bad")));
        // A refused build must leave neither the bundle nor its ".part" file behind.
        Assert.False(File.Exists(cache.BundlePath("bad") + ".part"));
    }

    [Fact]
    public void A_pack_serves_bundles_as_resource_files_listed_in_the_manifest_and_the_archive()
    {
        var folder = Folder(("Assets/Data/common/a.txt", "a"u8.ToArray()));
        var assembly = Shell.Tests.script.ScriptGameFile.AssemblyPath;
        var result = Pack.Packer.Run(new PackOptions
        {
            Assembly = assembly,
            OutputRoot = Path.Combine(cache.Root, "down"),
            Bundles = [new BundleSource("common", folder)],
        });
        // A manifest entry starts with the bundle name and a colon; the colon keeps a longer name
        // such as "common2" from matching.
        Assert.Contains(result.Manifest.filelist, entry => entry.StartsWith("common:", StringComparison.Ordinal));
        var bundle = AssetBundle.LoadFromFile(Path.Combine(result.DownloadFolder, "common"));
        Assert.Equal("a", bundle.LoadAsset<TextAsset>("Assets/Data/common/a.txt")!.Text);
        bundle.Close();
        using var archive = ZipFile.OpenRead(result.ArchivePath);
        Assert.NotNull(archive.GetEntry("common"));

        // A bundle name serves as a path below the download folder, so "../up", which would climb
        // out of it, is refused.
        var twice = new PackOptions { Assembly = assembly, OutputRoot = result.DownloadFolder + "2", Bundles = [new BundleSource("../up", folder)] };
        Assert.Contains("must be a relative path", Assert.Throws<PackException>(() => Pack.Packer.Run(twice)).Message);
    }

    public void Dispose() => cache.Dispose();

    private string Folder(params (string Path, byte[] Data)[] files)
    {
        // A fresh name for each call keeps the files of two source folders from ending up in one
        // bundle.
        var folder = Path.Combine(cache.Root, "src-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, data) in files)
        {
            var file = Path.Combine(folder, path);
            // File.WriteAllBytes creates no directories, and asset paths are nested.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, data);
        }
        return folder;
    }
}
