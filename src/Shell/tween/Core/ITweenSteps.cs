using Engine.Scene;

namespace ZANDREL.ATween.Core;

/// <summary>What a tween runner adds to the shared core: how its steps last, play, end and turn around.</summary>
/// <typeparam name="TTarget">What carries the tweened values: the node, or one of its components.</typeparam>
/// <typeparam name="TStep">One queued step.</typeparam>
internal interface ITweenSteps<TTarget, TStep>
    where TTarget : EngineObject
    where TStep : struct
{
    /// <summary>Whether the reverse loop modes turn the list around (otherwise they end it like <see cref="LoopType.None"/>).</summary>
    bool Reverses { get; }

    /// <summary>The node of a target; step callbacks receive it.</summary>
    Node NodeOf(TTarget target);

    /// <summary>Duration of the step in seconds of frame-clock time.</summary>
    float Duration(in TStep step);

    /// <summary>Writes the step's values at normalised time t.</summary>
    void Apply(TTarget target, ref TStep step, float t);

    /// <summary>Writes the step's end values exactly.</summary>
    void Finish(TTarget target, ref TStep step);

    /// <summary>Turns one step around for the reversed list.</summary>
    void Reverse(ref TStep step);
}
