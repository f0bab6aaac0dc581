using Engine.Scene;

namespace ZANDREL.ATween.Core;

/// <summary>One step of a property tween: a value eased from <see cref="from"/> to <see cref="to"/> over <see cref="timelast"/> seconds.</summary>
/// <typeparam name="T">The property's value: a vector or a float.</typeparam>
public class Sequent<T>
    where T : struct
{
    /// <summary>A label for the step's owner; the runners never read it.</summary>
    public string sname = "";

    /// <summary>Start value, fixed when the step is queued.</summary>
    public T from;

    /// <summary>End value, fixed when the step is queued.</summary>
    public T to;

    /// <summary>Duration in seconds of frame-clock time.</summary>
    public float timelast;

    /// <summary>The ease of the step.</summary>
    public Ease easetype;

    /// <summary>Called with the node when the step begins.</summary>
    public Action<Node>? OnStart;

    /// <summary>Called with the node after each frame's value is written, except the last.</summary>
    public Action<Node>? OnUpdate;

    /// <summary>Called with the node after the end value is written.</summary>
    public Action<Node>? OnEnd;
}
