using System.Numerics;
using System.Runtime.CompilerServices;

namespace ZANDREL.ATween.Core;

/// <summary>What every property runner does with a step's values, whoever writes them.</summary>
internal static class PropertyStepMath
{
    /// <summary>
    /// from + (to - from) × the curve at t, per component, not clamped: inline for vectors and floats
    /// (the value type is known where this is compiled); any other value through <paramref name="other"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static TValue Interpolate<TValue>(in PropertyStep<TValue> step, float t, KeyframeCurve curve, IPropertyAccess<TValue>? other)
        where TValue : struct
    {
        // The curve first: the ends are read after the call, so they need not live across it.
        if (typeof(TValue) == typeof(Vector3))
        {
            var f = curve.Evaluate(t);
            var from = Unsafe.As<TValue, Vector3>(ref Unsafe.AsRef(in step.From));
            var to = Unsafe.As<TValue, Vector3>(ref Unsafe.AsRef(in step.To));
            var v = from + ((to - from) * f);
            return Unsafe.As<Vector3, TValue>(ref v);
        }

        if (typeof(TValue) == typeof(float))
        {
            var f = curve.Evaluate(t);
            var from = Unsafe.As<TValue, float>(ref Unsafe.AsRef(in step.From));
            var to = Unsafe.As<TValue, float>(ref Unsafe.AsRef(in step.To));
            var v = from + ((to - from) * f);
            return Unsafe.As<float, TValue>(ref v);
        }

        return other!.Evaluate(step.From, step.To, t, curve);
    }

    /// <summary>Swaps the step's ends and reverses its ease.</summary>
    public static void Reverse<TValue>(ref PropertyStep<TValue> step)
        where TValue : struct
    {
        (step.From, step.To) = (step.To, step.From);
        step.Ease = ATTools.ReverseEase(step.Ease);
    }
}
