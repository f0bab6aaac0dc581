namespace Engine.Audio;

/// <summary>A group of a mixer: a name and a volume in decibels (0 leaves the sound as it is).</summary>
public sealed class AudioMixerGroup(string name, float volumeDecibels)
{
    /// <summary>The group's name within its mixer.</summary>
    public string Name { get; } = name;

    /// <summary>The group's volume in decibels; 0 leaves the sound as it is.</summary>
    public float VolumeDecibels { get; set; } = volumeDecibels;
}
