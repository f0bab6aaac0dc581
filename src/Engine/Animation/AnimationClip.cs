namespace Engine.Animation;

/// <summary>A named animation: curves of node properties over a length of time, played once or looped.</summary>
public sealed class AnimationClip
{
    /// <summary>The clip's name, by which an animator plays it.</summary>
    public string Name { get; set; } = "";

    /// <summary>Seconds; the last key's time when not set.</summary>
    public float Length
    {
        get => length ?? Curves.Select(c => c.Keys.Count == 0 ? 0f : c.Keys[^1].Time).DefaultIfEmpty(0f).Max();
        set => length = value;
    }

    /// <summary>Whether the clip starts over at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>The curves, one per animated property.</summary>
    public List<AnimationCurve> Curves { get; set; } = [];

    private float? length;
}
