using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scene;

namespace ZANDREL.ATween.Core;

/// <summary>How a property runner's steps play: one property written through the runner's accessor, eased without clamping.</summary>
internal readonly struct PropertySteps<TSelf, TTarget, TValue>(PropertyTweenRunner<TSelf, TTarget, TValue> runner) : ITweenSteps<TTarget, PropertyStep<TValue>>
    where TSelf : PropertyTweenRunner<TSelf, TTarget, TValue>
    where TTarget : EngineObject
    where TValue : struct
{
    public bool Reverses => true;

    public Node NodeOf(TTarget target) => runner.NodeOfTarget(target);

    public float Duration(in PropertyStep<TValue> step) => step.Duration;

    public void Apply(TTarget target, ref PropertyStep<TValue> step, float t) =>
        runner.SetObjProp(target, Interpolate(step.From, step.To, t, EaseCurve.CurveOf(step.Ease)));

    public void Finish(TTarget target, ref PropertyStep<TValue> step) => runner.SetObjProp(target, step.To);

    public void Reverse(ref PropertyStep<TValue> step)
    {
        (step.From, step.To) = (step.To, step.From);
        step.Ease = ATTools.ReverseEase(step.Ease);
    }

    // from + (to - from) × f, per component: inline for vectors and floats (the value type is known
    // where this is compiled), through the runner for any other value.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private TValue Interpolate(TValue from, TValue to, float t, KeyframeCurve curve)
    {
        if (typeof(TValue) == typeof(Vector3))
        {
            var a = Unsafe.As<TValue, Vector3>(ref from);
            var b = Unsafe.As<TValue, Vector3>(ref to);
            var v = a + (b - a) * curve.Evaluate(t);
            return Unsafe.As<Vector3, TValue>(ref v);
        }

        if (typeof(TValue) == typeof(float))
        {
            var a = Unsafe.As<TValue, float>(ref from);
            var b = Unsafe.As<TValue, float>(ref to);
            var v = a + (b - a) * curve.Evaluate(t);
            return Unsafe.As<float, TValue>(ref v);
        }

        return runner.EvaluateValue(from, to, t, curve);
    }
}
