/*
 * Plays property steps through an IPropertyAccess object, so overridden accessors take part in the
 * per-frame writes and the final one.
 */
using Engine.Scene;

namespace ZANDREL.ATween.Core;

/// <summary>Steps of a property runner that writes through its own (overridable) accessor.</summary>
internal readonly struct AccessorPropertySteps<TValue>(IPropertyAccess<TValue> access) : ITweenSteps<PropertyStep<TValue>>
    where TValue : struct
{
    public bool Reverses => true;

    public Node NodeOf(EngineObject target) => access.NodeOf(target);

    /// <summary>
    /// Write can land in an overridden accessor, hence true here and false in the direct variant.
    /// </summary>
    public bool RunsCallerCode => true;

    public bool IsAlive(EngineObject target) => target.IsAlive();

    public float Duration(in PropertyStep<TValue> step) => step.Duration;

    public KeyframeCurve? CurveOf(in PropertyStep<TValue> step) => EaseCurve.CurveOf(step.Ease);

    public void Apply(EngineObject target, ref PropertyStep<TValue> step, float t, KeyframeCurve? curve) =>
        access.Write(target, PropertyStepMath.Interpolate(step, t, curve!, access));

    /// <summary>
    /// Writes To itself, not a curve value, so rounding or an ease's shape cannot shift the end.
    /// </summary>
    public void Finish(EngineObject target, ref PropertyStep<TValue> step) => access.Write(target, step.To);

    public void Reverse(ref PropertyStep<TValue> step) => PropertyStepMath.Reverse(ref step);
}
