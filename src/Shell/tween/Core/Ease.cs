namespace ZANDREL.ATween.Core;

/// <summary>Ease kinds of a tween step; the numbers are the ones script code passes.</summary>
/// <remarks>Values outside the named ones are accepted and ease linearly.</remarks>
public enum Ease
{
    /// <summary>Linear, the same curve as <see cref="Liner"/>.</summary>
    None = 0,
    /// <summary>Linear.</summary>
    Liner = 1,
    /// <summary>Fast start, flat end.</summary>
    EaseIn = 2,
    /// <summary>Flat start, fast end.</summary>
    EaseOut = 3,
    /// <summary>Flat start and end.</summary>
    EaseInOut = 4,
    /// <summary>Very fast start.</summary>
    EaseIn2 = 5,
    /// <summary>Very fast end.</summary>
    EaseOut2 = 6,
    /// <summary>Strongly flat start and end.</summary>
    EaseInOut2 = 7,
    /// <summary>Overshoots to 1.02 at 0.7 and settles at 1.</summary>
    InBack = 8,
    /// <summary>Dips to -0.02 at 0.3, then rises to 1.</summary>
    OutBack = 9,
    /// <summary>Reaches 1 at 0.9, drops to 0.97 at 0.95 and comes back to 1.</summary>
    InBounce = 10,
}
