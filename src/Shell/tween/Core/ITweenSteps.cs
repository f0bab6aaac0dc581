using Engine.Scene;

namespace ZANDREL.ATween.Core;

/// <summary>
/// What a tween runner adds to the shared core: how its steps last, play, end and turn around. A
/// struct, so the core's frame pass is compiled for it and its writes inline.
/// </summary>
/// <typeparam name="TStep">One queued step.</typeparam>
internal interface ITweenSteps<TStep>
    where TStep : struct
{
    /// <summary>Whether the reverse loop modes turn the list around (otherwise they end it like <see cref="LoopType.None"/>).</summary>
    bool Reverses { get; }

    /// <summary>The node of a target (the node, or the component that carries the values); step callbacks receive it.</summary>
    Node NodeOf(EngineObject target);

    /// <summary>Whether writing a step runs code of the runner's user, which may fail (a failure ends that tween only).</summary>
    bool RunsCallerCode { get; }

    /// <summary>The liveness test of a target.</summary>
    bool IsAlive(EngineObject target);

    /// <summary>Duration of the step in seconds of frame-clock time.</summary>
    float Duration(in TStep step);

    /// <summary>The curve the step's frames use, looked up once when it begins; null when the step finds its own.</summary>
    KeyframeCurve? CurveOf(in TStep step);

    /// <summary>Writes the step's values at normalised time t, along <paramref name="curve"/> from <see cref="CurveOf"/>.</summary>
    void Apply(EngineObject target, ref TStep step, float t, KeyframeCurve? curve);

    /// <summary>Writes the step's end values exactly.</summary>
    void Finish(EngineObject target, ref TStep step);

    /// <summary>Turns one step around for the reversed list.</summary>
    void Reverse(ref TStep step);
}
