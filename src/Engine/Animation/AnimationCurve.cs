namespace Engine.Animation;

/// <summary>Keys of one property of one node, addressed by a slash path from the animator's node ("" for the node itself).</summary>
public sealed class AnimationCurve
{
    /// <summary>Path of the animated node below the animator's node; empty for the animator's own node.</summary>
    public string Path { get; set; } = "";

    /// <summary>The node property the curve drives.</summary>
    public AnimatedProperty Property { get; set; }

    /// <summary>How values between two keys are found.</summary>
    public CurveInterpolation Interpolation { get; set; }

    /// <summary>The keys, in rising time order.</summary>
    public List<AnimationKey> Keys { get; set; } = [];

    /// <summary>The value at a time: the first key's value before it, the last key's after it.</summary>
    public float Evaluate(float time)
    {
        if (Keys.Count == 0) return 0f;
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (var i = 1; i < Keys.Count; i++)
        {
            var next = Keys[i];
            if (time >= next.Time) continue;
            var previous = Keys[i - 1];
            var span = next.Time - previous.Time;
            var t = span <= 0 ? 1f : (time - previous.Time) / span;
            t = Interpolation switch
            {
                CurveInterpolation.Step => 0f,
                CurveInterpolation.Smooth => t * t * (3 - 2 * t),
                _ => t,
            };
            return previous.Value + (next.Value - previous.Value) * t;
        }
        return Keys[^1].Value;
    }
}
