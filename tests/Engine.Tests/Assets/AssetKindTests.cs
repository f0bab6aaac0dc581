/*
 * Checks how each kind of asset is decoded from its file in a bundle: wave and Ogg Vorbis sounds,
 * materials, mixers, animation clips and texts. Each test writes a small bundle with BundleFile,
 * opens it with AssetBundle and loads assets by path and type. Content that does not read must
 * throw an AssetBundleException naming the asset, while an absent path or a type that does not fit
 * gives null. The last test covers what remains usable once a bundle is closed.
 */
using Engine.Animation;
using Engine.Assets;
using Engine.Audio;
using Engine.Graphics;

namespace Engine.Tests.Assets;

public sealed class AssetKindTests
{
    [Fact]
    public void Wave_files_of_each_sample_format_decode_to_interleaved_samples()
    {
        // The four entries cover 16-bit stereo with an extra chunk before the format, unsigned
        // 8-bit, 32-bit float (format 3), and text that is no wave file at all.
        using var file = new BundleFile(new Dictionary<string, byte[]>
        {
            ["Assets/Sound/stereo.wav"] = WavFile.Make(1, 2, 22050, 16, WavFile.Pcm16(16384, -32768, 0, 32767), withListChunk: true),
            ["Assets/Sound/mono8.wav"] = WavFile.Make(1, 1, 8000, 8, [0, 128, 192]),
            ["Assets/Sound/float.wav"] = WavFile.Make(3, 1, 48000, 32, BitConverter.GetBytes(0.25f)),
            ["Assets/Sound/bad.wav"] = BundleFile.Text("not a wave"),
        });
        var bundle = AssetBundle.LoadFromFile(file.Path);

        var stereo = bundle.LoadAsset<AudioClip>("Assets/Sound/stereo.wav")!;
        // SampleCount counts samples per channel: four values over two channels make 2. The name
        // is the file name without its extension.
        Assert.Equal(("stereo", 2, 22050, 2), (stereo.Name, stereo.Channels, stereo.Frequency, stereo.SampleCount));
        // 16-bit samples are divided by 32768, so 16384 gives 0.5, -32768 gives exactly -1, and
        // the largest value stays just below 1.
        Assert.Equal([0.5f, -1f, 0f, 32767 / 32768f], stereo.Samples);
        Assert.Equal(2f / 22050, stereo.Length, 6);
        // 8-bit samples are unsigned with silence at 128: (0 - 128) / 128 = -1 and (192 - 128) /
        // 128 = 0.5.
        Assert.Equal([-1f, 0f, 0.5f], bundle.LoadAsset<AudioClip>("Assets/Sound/mono8.wav")!.Samples);
        Assert.Equal([0.25f], bundle.LoadAsset<AudioClip>("Assets/Sound/float.wav")!.Samples);

        var error = Assert.Throws<AssetBundleException>(() => bundle.LoadAsset<AudioClip>("Assets/Sound/bad.wav"));
        Assert.Contains("Assets/Sound/bad.wav", error.Message);
        // The message must name the bundle file as well as the asset, so a reader can tell which
        // bundle is bad.
        Assert.Contains(file.Path, error.Message);
    }

    [Fact]
    public void Ogg_vorbis_files_decode_to_their_channels_rate_and_length()
    {
        // tone.ogg: 0.1 s of a 440 Hz tone at 22050 Hz, the right channel inverted (made with oggenc -q 2).
        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Data", "tone.ogg"));
        using var file = new BundleFile(new Dictionary<string, byte[]>
        {
            ["Assets/Sound/tone.ogg"] = ogg,
            ["Assets/Sound/bad.ogg"] = BundleFile.Text("not a vorbis stream"),
        });
        var bundle = AssetBundle.LoadFromFile(file.Path);

        var tone = bundle.LoadAsset<AudioClip>("Assets/Sound/tone.ogg")!;
        // 0.1 s at 22050 Hz is 2205 samples per channel.
        Assert.Equal(("tone", 2, 22050, 2205), (tone.Name, tone.Channels, tone.Frequency, tone.SampleCount));
        var peak = tone.Samples.Max(Math.Abs);
        // 12000 / 32768 is about 0.366; the range allows for the loss in Vorbis coding.
        Assert.InRange(peak, 0.3f, 0.45f); // written at 12000 / 32768
        // Samples are interleaved, so even indexes belong to the left channel and odd ones to the
        // right.
        var left = tone.Samples.Where((_, i) => i % 2 == 0).ToArray();
        var right = tone.Samples.Where((_, i) => i % 2 == 1).ToArray();
        // Where one channel is the other inverted, each pair has opposite signs, so the mean
        // product is negative; lossy coding rules out an exact comparison.
        Assert.True(left.Zip(right).Average(p => p.First * p.Second) < 0, "the channels should be inverted copies");

        var error = Assert.Throws<AssetBundleException>(() => bundle.LoadAsset<AudioClip>("Assets/Sound/bad.ogg"));
        Assert.Contains("Assets/Sound/bad.ogg", error.Message);
    }

    [Fact]
    public void Materials_mixers_clips_and_texts_read_from_their_json_and_text_files()
    {
        using var file = new BundleFile(new Dictionary<string, byte[]>
        {
            ["Assets/m/glow.mat"] = BundleFile.Text("""{"blendMode": "Additive", "color": "#FF800040"}"""),
            ["Assets/m/plain.mat"] = BundleFile.Text("{}"),
            ["Assets/a/main.mixer"] = BundleFile.Text("""{"groups": [{"name": "Master"}, {"name": "Music", "volume": -6}], "parameters": {"MusicVolume": -3}}"""),
            ["Assets/a/fade.anim"] = BundleFile.Text("""{"loop": true, "curves": [{"path": "icon", "property": "Opacity", "interpolation": "Smooth", "keys": [[0, 0], [0.5, 1]]}]}"""),
            ["Assets/t/data.json"] = [0xEF, 0xBB, 0xBF, .. BundleFile.Text("""{"a":1}""")],
        });
        var bundle = AssetBundle.LoadFromFile(file.Path);

        var glow = bundle.LoadAsset<Material>("Assets/m/glow.mat")!;
        // The colour text is read as red, green, blue, alpha: FF, 80, 00, 40 become 255, 128, 0,
        // 64.
        Assert.Equal((BlendMode.Additive, new Color32(255, 128, 0, 64), "glow"), (glow.BlendMode, (Color32)glow.Color, glow.Name));
        // An empty object is a valid material and takes the defaults, alpha blending and white.
        Assert.Equal((BlendMode.Alpha, Color.White), (bundle.LoadAsset<Material>("Assets/m/plain.mat")!.BlendMode, bundle.LoadAsset<Material>("Assets/m/plain.mat")!.Color));

        var mixer = bundle.LoadAsset<AudioMixer>("Assets/a/main.mixer")!;
        Assert.Equal(["Master", "Music"], mixer.Groups.Select(g => g.Name));
        Assert.Equal(-6f, mixer.FindGroup("Music")!.VolumeDecibels);
        Assert.True(mixer.GetFloat("MusicVolume", out var volume) && volume == -3f);
        Assert.True(mixer.SetFloat("MusicVolume", -10));
        // Setting a parameter the mixer file does not declare reports false instead of adding it.
        Assert.False(mixer.SetFloat("Unknown", 1));

        var clip = bundle.LoadAsset<AnimationClip>("Assets/a/fade.anim")!;
        Assert.True(clip.Loop);
        // The length comes from the time of the last key.
        Assert.Equal(0.5f, clip.Length);
        var curve = Assert.Single(clip.Curves);
        Assert.Equal(("icon", AnimatedProperty.Opacity, CurveInterpolation.Smooth), (curve.Path, curve.Property, curve.Interpolation));
        // 0.25 s is halfway between the keys, where smooth easing also passes through the middle
        // value.
        Assert.Equal(0.5f, curve.Evaluate(0.25f));

        // The file starts with the three bytes of a UTF-8 byte order mark, which must not end up
        // in the text.
        Assert.Equal("""{"a":1}""", bundle.LoadAsset<TextAsset>("Assets/t/data.json")!.Text);
        // The entry exists, but a JSON text is no material; asking for the wrong type gives null
        // like an absent path, not an exception.
        Assert.Null(bundle.LoadAsset<Material>("Assets/t/data.json"));
        Assert.Null(bundle.LoadAsset<TextAsset>("Assets/t/absent.json"));
    }

    [Theory]
    [InlineData("""{"blendMode": "Screen"}""", "blendMode must be one of Alpha, Opaque, Additive, Multiply")]
    [InlineData("""{"color": "#12"}""", "color must be a colour")]
    [InlineData("[1]", "A material must be a JSON object")]
    [InlineData("{", "")]
    public void A_material_that_does_not_read_fails_naming_the_asset(string json, string reason)
    {
        using var file = new BundleFile(new Dictionary<string, byte[]> { ["Assets/x.mat"] = BundleFile.Text(json) });
        var bundle = AssetBundle.LoadFromFile(file.Path);
        var error = Assert.Throws<AssetBundleException>(() => bundle.LoadAsset<Material>("Assets/x.mat"));
        Assert.Contains("\"Assets/x.mat\"", error.Message);
        // The last case gives an empty reason, which any message contains, so there only the asset
        // name is checked and the JSON parser's wording stays free.
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_closed_bundle_loads_nothing_more_and_its_assets_stay_valid()
    {
        using var file = new BundleFile(new Dictionary<string, byte[]> { ["Assets/a.txt"] = BundleFile.Text("kept") });
        var bundle = AssetBundle.LoadFromFile(file.Path);
        var text = bundle.LoadAsset<TextAsset>("Assets/a.txt")!;
        bundle.Close();
        // Closing twice must do no harm.
        bundle.Close();
        // The text was loaded before the close and does not depend on the open file.
        Assert.Equal("kept", text.Text);
        Assert.Throws<ObjectDisposedException>(() => bundle.LoadAsset<TextAsset>("Assets/a.txt"));
        // The file is free again: it can be replaced.
        File.Delete(file.Path);
    }
}
