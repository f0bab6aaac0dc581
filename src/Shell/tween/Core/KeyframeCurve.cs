namespace ZANDREL.ATween.Core;

/// <summary>
/// A curve through keys of increasing time, weighted on both sides of every key; before the
/// first key and after the last it holds their values.
/// </summary>
public sealed class KeyframeCurve
{
    private readonly CurveSegment[] segments;

    // Times of the keys between the first and the last, where one segment hands over to the next.
    private readonly float[] innerTimes;
    private readonly float firstTime;
    private readonly float firstValue;
    private readonly float lastTime;
    private readonly float lastValue;

    /// <summary>Builds the curve through the given keys (at least two, times strictly increasing, used weights in [0, 1]).</summary>
    public KeyframeCurve(params ReadOnlySpan<Keyframe> keys)
    {
        if (keys.Length < 2)
        {
            throw new ArgumentException("A curve needs at least two keys.", nameof(keys));
        }

        Keys = Array.AsReadOnly(keys.ToArray());
        segments = new CurveSegment[keys.Length - 1];
        for (int i = 0; i < segments.Length; i++)
        {
            Keyframe a = keys[i];
            Keyframe b = keys[i + 1];
            if (!(b.Time > a.Time) || !float.IsFinite(a.Time) || !float.IsFinite(b.Time))
            {
                throw new ArgumentException($"Key times must be finite and strictly increasing (key {i + 1}).", nameof(keys));
            }

            // Weights outside [0, 1] could fold the segment's time back on itself.
            if (!IsWeight(a.OutWeight) || !IsWeight(b.InWeight))
            {
                throw new ArgumentOutOfRangeException(nameof(keys), $"Handle weights of segment {i} must lie in [0, 1].");
            }

            segments[i] = new CurveSegment(a, b);
        }

        innerTimes = new float[keys.Length - 2];
        for (int i = 0; i < innerTimes.Length; i++)
        {
            innerTimes[i] = keys[i + 1].Time;
        }

        firstTime = keys[0].Time;
        firstValue = keys[0].Value;
        lastTime = keys[^1].Time;
        lastValue = keys[^1].Value;
    }

    /// <summary>The keys of the curve, in time order.</summary>
    public IReadOnlyList<Keyframe> Keys { get; }

    /// <summary>Value of the curve at time t; not a number for a t that is not a number.</summary>
    public float Evaluate(float t)
    {
        if (t <= firstTime)
        {
            return firstValue;
        }

        if (t >= lastTime)
        {
            return lastValue;
        }

        if (float.IsNaN(t))
        {
            return float.NaN;
        }

        float[] handovers = innerTimes;
        int segment = 0;
        while (segment < handovers.Length && t >= handovers[segment])
        {
            segment++;
        }

        return (float)segments[segment].Evaluate(t);
    }

    private static bool IsWeight(float weight) => weight >= 0 && weight <= 1;
}
