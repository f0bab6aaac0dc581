/*
 * Plays property steps through static members of TProperty, a struct type argument, so the
 * property is bound at compile time and no accessor object is held.
 */
using Engine.Scene;

namespace ZANDREL.ATween.Core;

/// <summary>Steps of a built-in property runner: the property written straight into the target.</summary>
internal readonly struct DirectPropertySteps<TValue, TProperty> : ITweenSteps<PropertyStep<TValue>>
    where TValue : struct
    where TProperty : struct, INodeProperty<TValue>
{
    public bool Reverses => true;

    public Node NodeOf(EngineObject target) => TProperty.NodeOf(target);

    public bool RunsCallerCode => false;

    public bool IsAlive(EngineObject target) => TProperty.IsAlive(target);

    public float Duration(in PropertyStep<TValue> step) => step.Duration;

    public KeyframeCurve? CurveOf(in PropertyStep<TValue> step) => EaseCurve.CurveOf(step.Ease);

    /// <summary>
    /// Interpolate gets null where the accessor variant passes its access object; the curve is
    /// non-null when it comes from CurveOf, which yields one even for unnamed ease numbers.
    /// </summary>
    public void Apply(EngineObject target, ref PropertyStep<TValue> step, float t, KeyframeCurve? curve) =>
        TProperty.Write(target, PropertyStepMath.Interpolate(step, t, curve!, null));

    public void Finish(EngineObject target, ref PropertyStep<TValue> step) => TProperty.Write(target, step.To);

    public void Reverse(ref PropertyStep<TValue> step) => PropertyStepMath.Reverse(ref step);
}
