namespace Engine.Animation;

/// <summary>A key of an <see cref="AnimationCurve"/>: a value at a time (seconds from the start of the clip).</summary>
public readonly record struct AnimationKey(float Time, float Value);
