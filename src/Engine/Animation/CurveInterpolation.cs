namespace Engine.Animation;

/// <summary>How a curve goes from one keyframe to the next.</summary>
public enum CurveInterpolation
{
    /// <summary>In a straight line.</summary>
    Linear,

    /// <summary>Easing out of one key and into the next (smoothstep).</summary>
    Smooth,

    /// <summary>Holding each key's value until the next key.</summary>
    Step,
}
