using Engine.Animation;
using Engine.Audio;
using Engine.Graphics;

namespace Engine.Assets;

/// <summary>
/// The asset kinds of bundle entries, by file extension: png and jpg images are textures and
/// sprites, wav and ogg files audio clips, .mixer audio mixers, .mat materials, .prefab node trees,
/// .anim animation clips, and .txt, .json and .bytes text assets. The formats of ours are JSON.
/// </summary>
public static class AssetFormats
{
    private static readonly Type[] Image = [typeof(Texture2D), typeof(Sprite)];
    private static readonly Type[] Sound = [typeof(AudioClip)];
    private static readonly Type[] Mixer = [typeof(AudioMixer)];
    private static readonly Type[] MaterialKind = [typeof(Material)];
    private static readonly Type[] PrefabKind = [typeof(Prefab)];
    private static readonly Type[] Clip = [typeof(AnimationClip)];
    private static readonly Type[] Text = [typeof(TextAsset)];

    /// <summary>Every asset type a bundle entry can yield.</summary>
    public static IReadOnlyList<Type> AllKinds { get; } = [.. Image, .. Sound, .. Mixer, .. MaterialKind, .. PrefabKind, .. Clip, .. Text];

    /// <summary>The asset types an entry of that path yields, the one read from the file first; empty for an unknown extension.</summary>
    public static IReadOnlyList<Type> KindsOf(string assetPath) => Path.GetExtension(assetPath).ToLowerInvariant() switch
    {
        ".png" or ".jpg" or ".jpeg" => Image,
        ".wav" or ".ogg" => Sound,
        ".mixer" => Mixer,
        ".mat" => MaterialKind,
        ".prefab" => PrefabKind,
        ".anim" => Clip,
        ".txt" or ".json" or ".bytes" => Text,
        _ => [],
    };

    /// <summary>
    /// Reads the main asset of an entry. <paramref name="reference"/> loads another asset of the
    /// same bundle by path and type (prefabs name the sprites, textures and clips they use).
    /// </summary>
    /// <exception cref="InvalidDataException">The content does not fit the entry's kind.</exception>
    internal static object Decode(string assetPath, byte[] data, Func<string, Type, object?> reference)
    {
        var name = Path.GetFileNameWithoutExtension(assetPath);
        var kind = KindsOf(assetPath);
        if (kind == Image) return new Texture2D(1, 1) { Name = name }.Loaded(data);
        if (kind == Sound) return Path.GetExtension(assetPath).Equals(".ogg", StringComparison.OrdinalIgnoreCase) ? OggDecoder.Decode(name, data) : WavDecoder.Decode(name, data);
        if (kind == Mixer) return AudioMixerFormat.Read(name, data);
        if (kind == MaterialKind) return MaterialFormat.Read(name, data);
        if (kind == PrefabKind) return PrefabFormat.Read(name, data, reference);
        if (kind == Clip) return AnimationClipFormat.Read(name, data);
        if (kind == Text) return new TextAsset(name, data);
        throw new InvalidDataException($"\"{assetPath}\" has no asset kind: its extension is not one of png, jpg, jpeg, wav, ogg, mixer, mat, prefab, anim, txt, json, bytes.");
    }

    private static Texture2D Loaded(this Texture2D texture, byte[] data)
    {
        texture.LoadImage(data);
        return texture;
    }
}
