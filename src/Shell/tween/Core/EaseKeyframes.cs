/*
 * Holds the key tables EaseCurve builds its curves from. A key lists time, value, arriving and
 * leaving tangent, then arriving and leaving weight; times rise from 0 to 1. A segment uses only
 * its first key's leaving side and its second key's arriving side.
 */
namespace ZANDREL.ATween.Core;

/// <summary>The keys that define each ease kind's curve.</summary>
internal static class EaseKeyframes
{
    /// <summary>
    /// With W on both of those sides the segment is a plain cubic Hermite: EaseIn's slopes 2 and 0
    /// give 2x - x², which is 0.75 at x = 0.5.
    /// </summary>
    private const float W = Keyframe.NeutralWeight;

    /// <summary>A new array of the keys of the ease's curve; values outside the named kinds get the linear keys.</summary>
    public static Keyframe[] For(Ease easetype) => easetype switch
    {
        Ease.EaseIn => [new(0, 0, 2, 2, W, W), new(1, 1, 0, 0, W, W)],
        Ease.EaseOut => [new(0, 0, 0, 0, W, W), new(1, 1, 2, 2, W, W)],
        Ease.EaseInOut => [new(0, 0, 0, 0, W, W), new(1, 1, 0, 0, W, W)],
        Ease.EaseIn2 => [new(0, 0, 15, 15, 0, 0.02f), new(1, 1, 0, 0, 1, 0)],
        Ease.EaseOut2 => [new(0, 0, 0, 0, 0, 1), new(1, 1, 15, 15, 0.02f, 0)],
        Ease.EaseInOut2 => [new(0, 0, 0, 0, 0, 0.8f), new(1, 1, 0, 0, 0.8f, 0)],
        Ease.InBack =>
        [
            new(0, 0, 2, 2, W, W),
            new(0.7f, 1.02f, 0.6008191f, 0.6008191f, W, W),
            new(1, 1, -0.3874024f, -0.3874024f, 0.2782005f, W),
        ],
        Ease.OutBack =>
        [
            new(0, 0, -0.4685037f, -0.4685037f, W, 0.313303f),
            new(0.3f, -0.02f, 0.5980084f, 0.5980084f, W, W),
            new(1, 1, 2, 2, W, W),
        ],
        Ease.InBounce =>
        [
            new(0, 0, 0, 0, W, W),
            new(0.9f, 1, 2.081043f, -1.080984f, 0.008748836f, 0.2156198f),
            new(0.95f, 0.97f, 0, 0, W, W),
            new(1, 1, 1.308737f, 1.308737f, 0.2142536f, W),
        ],
        _ => [new(0, 0, 1, 1, W, W), new(1, 1, 1, 0, W, W)],
    };
}
