using ZANDREL.ATween.Core;

namespace ZANDREL.ATweenN;

/// <summary>One track of a sequence step: a value eased from <see cref="start"/> to <see cref="end"/>.</summary>
/// <typeparam name="T">A vector (position, scale, euler angles) or a float (group opacity).</typeparam>
public class Vard<T>
    where T : struct
{
    /// <summary>
    /// Start value. A vector start of <see cref="ATween.Unset"/> and an opacity start below 0 are
    /// replaced when the step first plays: by the node's current value, and by 1.
    /// </summary>
    public T start;

    /// <summary>End value.</summary>
    public T end;

    /// <summary>The ease of the track.</summary>
    public Ease easetype;

    /// <summary>A new track with the same start, end and ease.</summary>
    public Vard<T> Clone() => new() { start = start, end = end, easetype = easetype };
}
