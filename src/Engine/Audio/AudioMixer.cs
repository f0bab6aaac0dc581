namespace Engine.Audio;

/// <summary>
/// A mixer description: its groups (each with a volume in decibels) and the parameters it exposes
/// to code by name. Playing sound through it is the audio backend's business.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> parameters;

    /// <summary>A mixer named <paramref name="name"/> with its groups (the master first) and its exposed parameters' start values.</summary>
    public AudioMixer(string name, IReadOnlyList<AudioMixerGroup> groups, IReadOnlyDictionary<string, float> parameters)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Groups = groups ?? throw new ArgumentNullException(nameof(groups));
        this.parameters = new Dictionary<string, float>(parameters, StringComparer.Ordinal);
    }

    /// <summary>A name for logs and asset lookups.</summary>
    public string Name { get; set; }

    /// <summary>The mixer's groups; the first is its master group.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups { get; }

    /// <summary>The group with the given name, or null.</summary>
    public AudioMixerGroup? FindGroup(string groupName) => Groups.FirstOrDefault(g => g.Name == groupName);

    /// <summary>Sets an exposed parameter; false (and nothing set) when the mixer exposes none of that name.</summary>
    public bool SetFloat(string parameterName, float value)
    {
        if (!parameters.ContainsKey(parameterName)) return false;
        parameters[parameterName] = value;
        return true;
    }

    /// <summary>Reads an exposed parameter; false when the mixer exposes none of that name.</summary>
    public bool GetFloat(string parameterName, out float value) => parameters.TryGetValue(parameterName, out value);
}
