/*
 * Builds an AnimationClip from the JSON bytes of a bundle entry: Read takes the clip-wide
 * settings, then passes each element of "curves" to Curve, which builds one curve with its keys. A
 * label for the element's place goes down with it, for use in error messages. An
 * InvalidDataException thrown here is rethrown by AssetBundle with the asset and bundle named.
 */
using Engine.Animation;

namespace Engine.Assets;

/// <summary>
/// Animation clip files (.anim): <c>{"length": 1, "loop": false, "curves": [{"path": "", "property":
/// "Opacity", "interpolation": "Linear", "keys": [[0, 0], [1, 1]]}]}</c>, keys as [time, value] in
/// rising time order; length, loop, path and interpolation optional.
/// </summary>
internal static class AnimationClipFormat
{
    public static AnimationClip Read(string name, byte[] data)
    {
        // Elements of the document can be read only until it is disposed, so every curve is built
        // before Read returns.
        using var document = AssetJson.Parse(data);
        var root = AssetJson.Object(document.RootElement, "An animation clip");
        var clip = new AnimationClip { Name = name };
        // A setting absent from the file is left unassigned, so the clip keeps its initial value.
        if (AssetJson.Optional(root, "length") is { } length) clip.Length = AssetJson.Float(length, "length");
        if (AssetJson.Optional(root, "loop") is { } loop) clip.Loop = AssetJson.Bool(loop, "loop");
        if (AssetJson.Optional(root, "curves") is { } curves)
        {
            foreach (var (item, where) in AssetJson.Array(curves, "curves")) clip.Curves.Add(Curve(AssetJson.Object(item, where), where));
        }
        return clip;
    }

    private static AnimationCurve Curve(System.Text.Json.JsonElement item, string where)
    {
        var curve = new AnimationCurve
        {
            Path = AssetJson.Optional(item, "path") is { } path ? AssetJson.String(path, where + ".path") : "",
            Property = AssetJson.Enum<AnimatedProperty>(AssetJson.Required(item, "property", where), where + ".property"),
        };
        if (AssetJson.Optional(item, "interpolation") is { } interpolation) curve.Interpolation = AssetJson.Enum<CurveInterpolation>(interpolation, where + ".interpolation");
        if (AssetJson.Optional(item, "keys") is { } keys)
        {
            foreach (var (key, at) in AssetJson.Array(keys, where + ".keys"))
            {
                var pair = AssetJson.Floats(key, at, 2, 2);
                // Equal times pass: 0, 1, 1 loads, while 0, 1, 0.5 throws at the third key.
                if (curve.Keys.Count > 0 && pair[0] < curve.Keys[^1].Time) throw new InvalidDataException($"{at}: the keys must come in rising time order.");
                curve.Keys.Add(new AnimationKey(pair[0], pair[1]));
            }
        }
        return curve;
    }
}
