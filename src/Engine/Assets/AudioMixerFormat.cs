/*
 * Turns the JSON bytes of a mixer into an AudioMixer. Read collects the groups in file order, then
 * the named parameter values, and builds the mixer only once both have passed their checks.
 */
using Engine.Audio;

namespace Engine.Assets;

/// <summary>
/// Mixer files (.mixer): <c>{"groups": [{"name": "Master", "volume": 0}], "parameters": {"MusicVolume": 0}}</c>;
/// volumes in decibels, at least one group (the first is the master group).
/// </summary>
internal static class AudioMixerFormat
{
    public static AudioMixer Read(string name, byte[] data)
    {
        using var document = AssetJson.Parse(data);
        var root = AssetJson.Object(document.RootElement, "A mixer");
        var groups = new List<AudioMixerGroup>();
        if (AssetJson.Optional(root, "groups") is { } list)
        {
            foreach (var (item, where) in AssetJson.Array(list, "groups"))
            {
                AssetJson.Object(item, where);
                var groupName = AssetJson.String(AssetJson.Required(item, "name", where), where + ".name");
                // Names are compared with exact case, so "Music" and "music" can stand side by
                // side.
                if (groups.Any(g => g.Name == groupName)) throw new InvalidDataException($"{where}: the group \"{groupName}\" is named twice.");
                var volume = AssetJson.Optional(item, "volume") is { } v ? AssetJson.Float(v, where + ".volume") : 0f;
                groups.Add(new AudioMixerGroup(groupName, volume));
            }
        }
        // Catches both a missing "groups" key and an empty array.
        if (groups.Count == 0) throw new InvalidDataException("A mixer needs at least one group.");
        var parameters = new Dictionary<string, float>(StringComparer.Ordinal);
        if (AssetJson.Optional(root, "parameters") is { } exposed)
        {
            foreach (var parameter in AssetJson.Object(exposed, "parameters").EnumerateObject())
            {
                // The indexer lets a repeated name overwrite the earlier value instead of
                // throwing. A null value is an error here, since it reaches Float without passing
                // through Optional.
                parameters[parameter.Name] = AssetJson.Float(parameter.Value, "parameters." + parameter.Name);
            }
        }
        return new AudioMixer(name, groups, parameters);
    }
}
