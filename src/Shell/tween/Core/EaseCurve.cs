using System.Numerics;
using System.Runtime.CompilerServices;

namespace ZANDREL.ATween.Core;

/// <summary>
/// Eases tween steps: maps a step's normalised time to a fraction along the curve of an
/// <see cref="Ease"/> and interpolates with it. Curves are built once per ease value and cached.
/// </summary>
public class EaseCurve
{
    // Filled on first request per value; entries are never replaced or removed. Main thread only.
    private static readonly Dictionary<Ease, KeyframeCurve> easeCurve = [];

    // The same curves by ease number, for the runners' per-frame lookup.
    private static readonly KeyframeCurve?[] byNumber = new KeyframeCurve?[16];

    /// <summary>Builds a new, uncached curve for the ease.</summary>
    public static KeyframeCurve CreateAnimationCurve(Ease easetype) => new(EaseKeyframes.For(easetype));

    /// <summary>Per component startp + (endp - startp) × f, where f is the ease's curve at t, not clamped.</summary>
    public static Vector3 Evaluate(Vector3 startp, Vector3 endp, float t, Ease easetype) =>
        Evaluate(startp, endp, t, GetCurve(easetype));

    /// <summary>startp + (endp - startp) × f, where f is the ease's curve at t, not clamped.</summary>
    public static float Evaluate(float startp, float endp, float t, Ease easetype) =>
        Evaluate(startp, endp, t, GetCurve(easetype));

    /// <summary>As <see cref="Evaluate(float, float, float, Ease)"/> with f clamped to [0, 1], which cuts off overshoot and undershoot.</summary>
    public static float EvaluateClamped(float startp, float endp, float t, Ease easetype) =>
        EvaluateClamped(startp, endp, t, GetCurve(easetype));

    // The runners look a step's curve up once and evaluate it every frame through these.
    internal static Vector3 Evaluate(Vector3 startp, Vector3 endp, float t, KeyframeCurve curve) =>
        startp + (endp - startp) * curve.Evaluate(t);

    internal static float Evaluate(float startp, float endp, float t, KeyframeCurve curve) =>
        startp + (endp - startp) * curve.Evaluate(t);

    internal static float EvaluateClamped(float startp, float endp, float t, KeyframeCurve curve) =>
        startp + (endp - startp) * Math.Clamp(curve.Evaluate(t), 0f, 1f);

    /// <summary>The cached curve of the ease, by an array read for the named eases.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static KeyframeCurve CurveOf(Ease easetype)
    {
        var known = byNumber;
        var number = (uint)easetype;
        return number < (uint)known.Length && known[number] is { } curve ? curve : FirstCurveOf(easetype);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static KeyframeCurve FirstCurveOf(Ease easetype)
    {
        var curve = GetCurve(easetype);
        var number = (uint)easetype;
        if (number < (uint)byNumber.Length) byNumber[number] = curve;
        return curve;
    }

    /// <summary>The cached curve of the ease, built on first request.</summary>
    internal static KeyframeCurve GetCurve(Ease easetype)
    {
        if (!easeCurve.TryGetValue(easetype, out KeyframeCurve? curve))
        {
            curve = CreateAnimationCurve(easetype);
            easeCurve.Add(easetype, curve);
        }

        return curve;
    }
}
