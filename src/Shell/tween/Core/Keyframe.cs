namespace ZANDREL.ATween.Core;

/// <summary>A key of a <see cref="KeyframeCurve"/>, weighted on both sides.</summary>
/// <param name="Time">Time of the key.</param>
/// <param name="Value">Value at the key.</param>
/// <param name="InTangent">Slope of the segment arriving at the key.</param>
/// <param name="OutTangent">Slope of the segment leaving the key.</param>
/// <param name="InWeight">Length of the arriving handle as a fraction of that segment's duration.</param>
/// <param name="OutWeight">Length of the leaving handle as a fraction of that segment's duration.</param>
public readonly record struct Keyframe(
    float Time, float Value, float InTangent, float OutTangent, float InWeight, float OutWeight)
{
    /// <summary>The neutral handle weight (the float nearest to one third): with it on both ends a segment is a plain cubic Hermite.</summary>
    public const float NeutralWeight = 1f / 3f;
}
