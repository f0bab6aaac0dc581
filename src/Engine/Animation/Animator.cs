using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Animation;

/// <summary>
/// Plays keyframed clips of node properties on its node and the nodes below it, one clip at a
/// time, on the frame clock. A clip that does not loop holds its last values when it ends.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<AnimationCurve, Node?> targets = [];

    /// <summary>The clips this animator can play, by name.</summary>
    public List<AnimationClip> Clips { get; set; } = [];

    /// <summary>The clip played when the animator starts; none when empty.</summary>
    public string DefaultClip { get; set; } = "";

    /// <summary>Playback rate; 1 is real time.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The clip being played (or held at its end), or null.</summary>
    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float Time { get; private set; }

    /// <summary>Whether a clip is playing (false once a clip that does not loop has ended).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Raised with the clip's name when a clip that does not loop reaches its end.</summary>
    public UIEvent<string> OnClipEnded { get; } = new();

    /// <summary>Starts the clip of that name from its beginning and applies its first values at once.</summary>
    public void Play(string clipName)
    {
        var clip = Clips.Find(c => c.Name == clipName) ?? throw new ArgumentException($"The animator of \"{Node.Name}\" has no clip named \"{clipName}\".", nameof(clipName));
        CurrentClip = clip;
        Time = 0;
        IsPlaying = true;
        targets.Clear();
        Apply(clip, 0);
    }

    /// <summary>Stops playing; the nodes keep their current values.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Puts the current clip at a time and applies its values.</summary>
    public void Seek(float seconds)
    {
        if (CurrentClip is null) return;
        Time = Math.Clamp(seconds, 0, CurrentClip.Length);
        Apply(CurrentClip, Time);
    }

    /// <summary>Plays the clip named by <see cref="DefaultClip"/>, when one is named and nothing plays yet.</summary>
    protected override void OnStart()
    {
        if (DefaultClip.Length > 0 && CurrentClip is null) Play(DefaultClip);
    }

    /// <summary>Advances the playing clip by the frame's time times <see cref="Speed"/> and applies it; a clip that does not loop stops at its end and raises <see cref="OnClipEnded"/>.</summary>
    protected override void OnUpdate()
    {
        if (!IsPlaying || CurrentClip is not { } clip) return;
        var length = clip.Length;
        Time += Loop.Timing.Time.DeltaSeconds * Speed;
        if (Time >= length)
        {
            if (clip.Loop && length > 0)
            {
                Time %= length;
            }
            else
            {
                Time = length;
                IsPlaying = false;
                Apply(clip, Time);
                OnClipEnded.Invoke(clip.Name);
                return;
            }
        }
        Apply(clip, Time);
    }

    private void Apply(AnimationClip clip, float time)
    {
        foreach (var curve in clip.Curves)
        {
            if (!targets.TryGetValue(curve, out var node))
            {
                node = curve.Path.Length == 0 ? Node : Node.Find(curve.Path);
                targets[curve] = node;
            }
            if (node.IsAlive()) Set(node, curve.Property, curve.Evaluate(time));
        }
    }

    private static void Set(Node node, AnimatedProperty property, float value)
    {
        switch (property)
        {
            case AnimatedProperty.PositionX: node.LocalPosition = node.LocalPosition with { X = value }; break;
            case AnimatedProperty.PositionY: node.LocalPosition = node.LocalPosition with { Y = value }; break;
            case AnimatedProperty.PositionZ: node.LocalPosition = node.LocalPosition with { Z = value }; break;
            case AnimatedProperty.ScaleX: node.LocalScale = node.LocalScale with { X = value }; break;
            case AnimatedProperty.ScaleY: node.LocalScale = node.LocalScale with { Y = value }; break;
            case AnimatedProperty.ScaleZ: node.LocalScale = node.LocalScale with { Z = value }; break;
            case AnimatedProperty.RotationX: node.LocalEulerAngles = node.LocalEulerAngles with { X = value }; break;
            case AnimatedProperty.RotationY: node.LocalEulerAngles = node.LocalEulerAngles with { Y = value }; break;
            case AnimatedProperty.RotationZ: node.LocalEulerAngles = node.LocalEulerAngles with { Z = value }; break;
            case AnimatedProperty.Opacity: node.GetOrAddComponent<OpacityGroup>().Opacity = value; break;
            case AnimatedProperty.Active: node.SetActive(value >= 0.5f); break;
            default: SetColor(node, property, value); break;
        }
    }

    private static void SetColor(Node node, AnimatedProperty property, float value)
    {
        foreach (var graphic in node.GetComponents<Graphic>())
        {
            var c = graphic.Color;
            graphic.Color = property switch
            {
                AnimatedProperty.ColorR => c with { R = value },
                AnimatedProperty.ColorG => c with { G = value },
                AnimatedProperty.ColorB => c with { B = value },
                _ => c with { A = value },
            };
        }
    }
}
