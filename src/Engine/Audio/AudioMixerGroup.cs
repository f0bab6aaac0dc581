namespace Engine.Audio;

/// <summary>A group of a mixer: a name and a volume in decibels (0 leaves the sound as it is).</summary>
public sealed class AudioMixerGroup(string name, float volumeDecibels)
{
    public string Name { get; } = name;

    public float VolumeDecibels { get; set; } = volumeDecibels;
}
