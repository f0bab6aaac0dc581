using System.Numerics;
using Engine.Scene;

namespace ZANDREL.ATweenN;

/// <summary>
/// One step of a node's sequence: up to four tracks (position, scale, euler angles, group opacity)
/// that share the step's duration and callbacks. A step without tracks is a pause.
/// </summary>
public class Sequent
{
    /// <summary>A label for the step's owner; the runner never reads it.</summary>
    public string sname = "";

    /// <summary>Local position track, if any.</summary>
    public Vard<Vector3>? pos;

    /// <summary>Local scale track, if any.</summary>
    public Vard<Vector3>? scale;

    /// <summary>Local euler angles track (degrees, per axis), if any.</summary>
    public Vard<Vector3>? eulerAngle;

    /// <summary>Group opacity track, if any.</summary>
    public Vard<float>? alpha;

    /// <summary>Duration in seconds of frame-clock time.</summary>
    public float timelast;

    /// <summary>Called with the node when the step begins.</summary>
    public Action<Node>? OnStart;

    /// <summary>Called with the node after each frame's values are written, except the last.</summary>
    public Action<Node>? OnUpdate;

    /// <summary>Called with the node after the end values are written.</summary>
    public Action<Node>? OnEnd;

    /// <summary>A copy with copies of the four tracks; the label and callbacks are shared.</summary>
    public Sequent Clone() => new()
    {
        sname = sname,
        pos = pos?.Clone(),
        scale = scale?.Clone(),
        eulerAngle = eulerAngle?.Clone(),
        alpha = alpha?.Clone(),
        timelast = timelast,
        OnStart = OnStart,
        OnUpdate = OnUpdate,
        OnEnd = OnEnd,
    };
}
