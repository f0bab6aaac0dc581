/*
 * Follows the reference counting of LoadAB: abDic holds the open bundles, abDicCount how often
 * each was loaded, both keyed by full file path. Loading a bundle or an asset raises the count, an
 * unload lowers it, and the bundle closes at zero. The constructor builds a "common" bundle with a
 * picture and a note and starts capturing log messages. LoadAB.Instance is shared by the whole
 * process, so Dispose clears it through the cache.
 */
using System.IO.Compression;
using Engine.App;
using Engine.Assets;
using Engine.Graphics;

namespace Shell.Tests.scene;

/// <summary>
/// The tests share LoadAB.Instance and the static Log, so they must not run beside others that use
/// them; xUnit runs one collection in sequence.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class LoadABTests : IDisposable
{
    private const string Logo = "Assets/Data/common/Textures/logo.png";
    private const string Note = "Assets/Data/common/note.txt";

    private readonly BundleCache cache = new();
    private readonly List<(LogLevel Level, string Message)> log = [];
    private readonly LoadAB ab = LoadAB.Instance;

    public LoadABTests()
    {
        Log.WriteToFile = false;
        // The event is static: without the matching removal in Dispose it would keep this instance
        // alive and go on recording the messages of later tests.
        Log.MessageLogged += Record;
        cache.Build("common", new Dictionary<string, byte[]>
        {
            [Logo] = BundleCache.Png(4, 2, new Color32(200, 10, 20)),
            [Note] = BundleCache.Text("hello"),
        });
    }

    /// <summary>
    /// Both maps use the full path as key; looking up plain "common" would find nothing.
    /// </summary>
    private string CommonKey => cache.BundlePath("common");

    [Fact]
    public void Two_loads_and_one_unload_keep_the_bundle_open_the_second_unload_closes_it()
    {
        var first = ab.LoadABManifest("common");
        Assert.Same(first, ab.LoadABManifest("common"));
        ab.UnloadABManifest("common");
        // Two loads make a count of 2 over one shared bundle object; the first unload leaves 1,
        // and the second reaches 0, closes it and removes both entries.
        Assert.Equal(1, ab.abDicCount[CommonKey]);
        Assert.False(first.IsClosed);

        ab.UnloadABManifest("common");
        Assert.True(first.IsClosed);
        Assert.Empty(ab.abDic);
        Assert.Empty(ab.abDicCount);
    }

    [Fact]
    public void LoadOnce_on_a_free_bundle_opens_and_closes_it_and_the_asset_stays_usable()
    {
        var texture = Assert.IsType<Texture2D>(ab.LoadOnce("common", Logo, typeof(Texture2D)));
        Assert.Empty(ab.abDic);
        // The pixel is read after the bundle has closed, so the texture must not depend on the
        // open file. (3, 1) is the last column and row of the 4 × 2 picture.
        Assert.Equal(new Color32(200, 10, 20), texture.GetPixel(3, 1));
        Assert.Equal("logo", texture.Name);
    }

    [Fact]
    public void LoadOnce_on_a_held_bundle_leaves_its_count_and_keeps_it_open()
    {
        var held = ab.LoadABManifest("common");
        Assert.Equal("hello", ab.LoadOnce<TextAsset>("common", Note)!.Text);
        Assert.Equal("hello", Assert.IsType<TextAsset>(ab.LoadOnce("common", Note, "Engine.Assets.TextAsset")).Text);
        Assert.IsType<Texture2D>(ab.LoadOnce("common", Logo));
        // Three LoadOnce calls, by type argument, type name and no type, each leave the count as
        // they found it, so the holder's single load still keeps the bundle open.
        Assert.Equal(1, ab.abDicCount[CommonKey]);
        Assert.False(held.IsClosed);
        Assert.Same(held, ab.abDic[CommonKey]);
    }

    [Fact]
    public void UnloadABManifestImmediate_closes_whatever_the_count_and_later_unloads_do_nothing()
    {
        // The count stands at 3, yet one immediate unload closes the bundle. Unloads for a bundle
        // that is not open are ignored and create no entry, so the count cannot fall below zero.
        for (var i = 0; i < 3; i++) ab.LoadABManifest("common");
        var bundle = ab.abDic[CommonKey];
        ab.UnloadABManifestImmediate("common");
        Assert.True(bundle.IsClosed);
        Assert.Empty(ab.abDic);

        ab.UnloadABManifest("common");
        ab.UnloadABManifestImmediate("common");
        ab.UnloadABManifest("never-opened");
        Assert.Empty(ab.abDicCount);
    }

    [Fact]
    public void A_missing_asset_gives_nothing_and_raises_the_count_only_the_generic_form_warns()
    {
        Assert.Null(ab.LoadAssetAtPath("common", "Assets/missing.png", typeof(Texture2D)));
        Assert.Empty(log);
        // A failed lookup still opened the bundle and took a count, so the caller owes an unload
        // even after getting null.
        Assert.Equal(1, ab.abDicCount[CommonKey]);

        Assert.Null(ab.LoadAssetAtPath<Texture2D>("common", "Assets/missing.png"));
        Assert.Equal([(LogLevel.Warning, "bundle.LoadAsset Error:  common -> Assets/missing.png")], log);
        Assert.Equal(2, ab.abDicCount[CommonKey]);

        // An asset of another kind than asked for is missing too.
        Assert.Null(LoadAB.LoadAssetInPath<Engine.Audio.AudioClip>("common", Logo));
        Assert.Equal("bundle.LoadAsset Error:  common -> " + Logo, log[^1].Message);
        Assert.Equal(3, ab.abDicCount[CommonKey]);
    }

    [Fact]
    public void A_png_is_a_texture_and_a_sprite_over_it_loaded_once_each()
    {
        var texture = LoadAB.LoadAssetInPath<Texture2D>("common", Logo)!;
        var sprite = LoadAB.LoadAssetInPath<Sprite>("common", Logo)!;
        Assert.Same(texture, sprite.Texture);
        Assert.Same(texture, LoadAB.LoadAssetInPath("common", Logo, typeof(Texture)));
        Assert.Same(sprite, LoadAB.LoadAssetInPath<Sprite>("common", Logo));
        Assert.Equal(new RectInt(0, 0, 4, 2), sprite.Area);
        // Four calls raise the count to 4 although only two objects were created: counting follows
        // calls, not distinct assets. Asking for the base type Texture finds the texture already
        // loaded.
        Assert.Equal(4, ab.abDicCount[CommonKey]);
    }

    [Fact]
    public void ResourceLoad_reads_bundle_resource_and_ResourceLoad_of_T_reads_bundle_resources()
    {
        cache.Build("resource", new Dictionary<string, byte[]> { ["Assets/Data/resource/ui/a.txt"] = BundleCache.Text("from resource") });
        cache.Build("resources", new Dictionary<string, byte[]> { ["Assets/Data/resources/ui/a.txt"] = BundleCache.Text("from resources") });

        // The two forms read different bundles: the untyped one puts "Assets/Data/resource/"
        // before the path, the generic one "Assets/Data/resources/". Different texts in the two
        // files show which one was read.
        Assert.Equal("from resource", Assert.IsType<TextAsset>(LoadAB.ResourceLoad("ui/a.txt", typeof(TextAsset))).Text);
        Assert.Equal("from resources", LoadAB.ResourceLoad<TextAsset>("ui/a.txt")!.Text);
        Assert.Equal(1, ab.abDicCount[cache.BundlePath("resource")]);
        Assert.Equal(1, ab.abDicCount[cache.BundlePath("resources")]);

        Assert.Null(LoadAB.ResourceLoad<TextAsset>("ui/b.txt"));
        Assert.Equal("bundle.LoadAsset Error:  resources -> Assets/Data/resources/ui/b.txt", log[^1].Message);
    }

    [Fact]
    public void ClearABManifest_empties_both_maps_and_a_later_load_opens_the_file_again()
    {
        var before = ab.LoadABManifest("common");
        ab.LoadABManifest("common");
        var note = ab.LoadAssetAtPath<TextAsset>("common", Note)!;
        // The count is 3 here, two loads and one asset load, and clearing closes the bundle
        // regardless. The note stays usable because it was loaded before.
        ab.ClearABManifest();
        Assert.Empty(ab.abDic);
        Assert.Empty(ab.abDicCount);
        Assert.True(before.IsClosed);
        Assert.Equal("hello", note.Text);

        // Build writes into the same source folder, so the logo from the constructor is packed
        // again and only the note changes.
        cache.Build("common", new Dictionary<string, byte[]> { [Note] = BundleCache.Text("rebuilt") });
        var after = ab.LoadABManifest("common");
        Assert.NotSame(before, after);
        Assert.Equal("rebuilt", after.LoadAsset<TextAsset>(Note)!.Text);
        Assert.Equal(1, ab.abDicCount[CommonKey]);
    }

    /// <summary>
    /// Unlike a missing asset, a bundle that fails to open raises no count: an absent and a damaged
    /// file both leave the maps empty, so there is nothing to unload.
    /// </summary>
    [Fact]
    public void A_bundle_file_that_cannot_be_opened_fails_naming_the_file_and_caches_nothing()
    {
        var missing = Assert.Throws<AssetBundleException>(() => ab.LoadABManifest("absent"));
        Assert.Contains(cache.BundlePath("absent"), missing.Message);

        File.WriteAllText(cache.BundlePath("damaged"), "not a zip file");
        var damaged = Assert.Throws<AssetBundleException>(() => LoadAB.LoadAssetInPath<TextAsset>("damaged", Note));
        Assert.Contains(cache.BundlePath("damaged"), damaged.Message);
        Assert.Empty(ab.abDic);
        Assert.Empty(ab.abDicCount);
    }

    [Fact]
    public void LoadOnce_releases_its_count_when_the_asset_load_fails()
    {
        // The packer refuses broken assets, so this bundle is zipped by hand.
        using (var zip = ZipFile.Open(cache.BundlePath("broken"), ZipArchiveMode.Create))
        {
            using var stream = zip.CreateEntry("Assets/bad.png").Open();
            stream.Write("no image"u8);
        }
        var error = Assert.Throws<AssetBundleException>(() => ab.LoadOnce("broken", "Assets/bad.png", typeof(Texture2D)));
        Assert.Contains("Assets/bad.png", error.Message);
        Assert.Empty(ab.abDic);

        // The type name fails to resolve here, a different failure from the broken picture above,
        // and again no bundle may stay open.
        Assert.Throws<TypeLoadException>(() => ab.LoadOnce("common", Note, "No.Such.Type"));
        Assert.Empty(ab.abDic);
    }

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        cache.Dispose();
    }

    private void Record(LogLevel level, string message) => log.Add((level, message));
}
