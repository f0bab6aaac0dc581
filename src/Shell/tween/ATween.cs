using System.Numerics;
using Engine.Scene;
using ZANDREL.ATween.Core;

namespace ZANDREL.ATween;

/// <summary>
/// Tweens of node position, scale, euler angles and group opacity, each property on its own
/// runner and clock: a move and a fade of one node play at the same time, two moves one after the
/// other. Every operation but <see cref="Reset"/> returns its node.
/// </summary>
public static class ATween
{
    /// <summary>Stops and forgets every position, scale and rotation tween; opacity tweens play on.</summary>
    public static void Reset()
    {
        CAtweenAnimsPostion.Instance.Reset();
        CAtweenAnimsScale.Instance.Reset();
        CAtweenAnimsRotate.Instance.Reset();
    }

    /// <summary>Stops and forgets the node's tweens of every property.</summary>
    public static Node ATStartNew(Node tr)
    {
        CAtweenAnimsPostion.Instance.ClearAnims(tr, true);
        CAtweenAnimsScale.Instance.ClearAnims(tr, true);
        CAtweenAnimsRotate.Instance.ClearAnims(tr, true);
        return CAtweenAnimsAlpha.Instance.ClearAnims(tr, true);
    }

    /// <summary>Forgets the node's steps of each property once they have played.</summary>
    public static Node ATEndClear(Node tr) => SetAllTypes(tr, LoopType.Clear);

    /// <summary>Destroys the node as soon as the steps of one of its properties have played.</summary>
    public static Node ATEndDestory(Node tr) => SetAllTypes(tr, LoopType.Destory);

    /// <summary>Queues a move of the local position from <paramref name="startpos"/> to <paramref name="endpos"/>.</summary>
    public static Node ATMove(Node tr, Vector3 startpos, Vector3 endpos, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        CAtweenAnimsPostion.Instance.Move(tr, startpos, endpos, timelast, easetype, OnStart, OnUpdate, OnEnd);

    /// <summary>Queues a move to <paramref name="endpos"/> from where the node's queued moves end (or from where it is now).</summary>
    public static Node ATMoveTo(Node tr, Vector3 endpos, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        To(CAtweenAnimsPostion.Instance, tr, endpos, timelast, easetype, OnStart, OnUpdate, OnEnd);

    /// <summary>Queues a hold of the position where the node's queued moves end, written every frame for <paramref name="timelast"/> seconds.</summary>
    public static Node ATMoveStay(Node tr, float timelast, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        Stay(CAtweenAnimsPostion.Instance, tr, timelast, OnStart, OnUpdate, OnEnd);

    /// <summary>Sets what happens at the end of the node's moves; nothing before its first move.</summary>
    public static Node ATMoveLoopType(Node tr, LoopType looptype) => CAtweenAnimsPostion.Instance.SetAnimsType(tr, looptype);

    /// <summary>Queues a change of the local scale from <paramref name="startscale"/> to <paramref name="endscale"/>.</summary>
    public static Node ATScale(Node tr, Vector3 startscale, Vector3 endscale, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        CAtweenAnimsScale.Instance.Move(tr, startscale, endscale, timelast, easetype, OnStart, OnUpdate, OnEnd);

    /// <summary>Queues a change of the local scale to <paramref name="endscale"/> from where the node's queued scale steps end (or from its scale now).</summary>
    public static Node ATScaleTo(Node tr, Vector3 endscale, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        To(CAtweenAnimsScale.Instance, tr, endscale, timelast, easetype, OnStart, OnUpdate, OnEnd);

    /// <summary>Queues a hold of the scale where the node's queued scale steps end.</summary>
    public static Node ATScaleStay(Node tr, float timelast, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        Stay(CAtweenAnimsScale.Instance, tr, timelast, OnStart, OnUpdate, OnEnd);

    /// <summary>Sets what happens at the end of the node's scale steps; nothing before its first one.</summary>
    public static Node ATScaleLoopType(Node tr, LoopType looptype) => CAtweenAnimsScale.Instance.SetAnimsType(tr, looptype);

    /// <summary>Queues a change of the local euler angles (degrees, per axis) from <paramref name="starteulerangle"/> to <paramref name="endeulerangle"/>.</summary>
    public static Node ATRotate(Node tr, Vector3 starteulerangle, Vector3 endeulerangle, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        CAtweenAnimsRotate.Instance.Move(tr, starteulerangle, endeulerangle, timelast, easetype, OnStart, OnUpdate, OnEnd);

    /// <summary>Queues a change of the local euler angles to <paramref name="endeulerangle"/> from where the node's queued rotations end (or from its angles now).</summary>
    public static Node ATRotateTo(Node tr, Vector3 endeulerangle, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        To(CAtweenAnimsRotate.Instance, tr, endeulerangle, timelast, easetype, OnStart, OnUpdate, OnEnd);

    /// <summary>Queues a hold of the euler angles where the node's queued rotations end.</summary>
    public static Node ATRotateStay(Node tr, float timelast, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        Stay(CAtweenAnimsRotate.Instance, tr, timelast, OnStart, OnUpdate, OnEnd);

    /// <summary>Sets what happens at the end of the node's rotations; nothing before its first one.</summary>
    public static Node ATRotateLoopType(Node tr, LoopType looptype) => CAtweenAnimsRotate.Instance.SetAnimsType(tr, looptype);

    /// <summary>Queues a fade of the group opacity from <paramref name="startalpha"/> to <paramref name="endalpha"/>, unclamped; adds the group opacity component if the node has none.</summary>
    public static Node ATAlpha(Node tr, float startalpha, float endalpha, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        CAtweenAnimsAlpha.Instance.Move(tr, startalpha, endalpha, timelast, easetype, OnStart, OnUpdate, OnEnd);

    /// <summary>Queues a fade to <paramref name="endalpha"/> from where the node's queued fades end (or from its opacity now, 1 without the component).</summary>
    public static Node ATAlphaTo(Node tr, float endalpha, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        To(CAtweenAnimsAlpha.Instance, tr, endalpha, timelast, easetype, OnStart, OnUpdate, OnEnd);

    /// <summary>Queues a hold of the opacity where the node's queued fades end.</summary>
    public static Node ATAlphaStay(Node tr, float timelast, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        Stay(CAtweenAnimsAlpha.Instance, tr, timelast, OnStart, OnUpdate, OnEnd);

    /// <summary>Sets what happens at the end of the node's fades; nothing before its first one.</summary>
    public static Node ATAlphaLoopType(Node tr, LoopType looptype) => CAtweenAnimsAlpha.Instance.SetAnimsType(tr, looptype);

    private static Node SetAllTypes(Node tr, LoopType looptype)
    {
        CAtweenAnimsPostion.Instance.SetAnimsType(tr, looptype);
        CAtweenAnimsScale.Instance.SetAnimsType(tr, looptype);
        CAtweenAnimsRotate.Instance.SetAnimsType(tr, looptype);
        return CAtweenAnimsAlpha.Instance.SetAnimsType(tr, looptype);
    }

    // The start is taken now, at the call: where the queue ends, or the current value.
    private static Node To<TSelf, TTarget, TValue>(PropertyTweenRunner<TSelf, TTarget, TValue> runner, Node tr, TValue endpos, float timelast, Ease easetype, Action<Node>? onStart, Action<Node>? onUpdate, Action<Node>? onEnd)
        where TSelf : PropertyTweenRunner<TSelf, TTarget, TValue>
        where TTarget : EngineObject
        where TValue : struct =>
        runner.Move(tr, runner.GetEndMove(tr), endpos, timelast, easetype, onStart, onUpdate, onEnd);

    private static Node Stay<TSelf, TTarget, TValue>(PropertyTweenRunner<TSelf, TTarget, TValue> runner, Node tr, float timelast, Action<Node>? onStart, Action<Node>? onUpdate, Action<Node>? onEnd)
        where TSelf : PropertyTweenRunner<TSelf, TTarget, TValue>
        where TTarget : EngineObject
        where TValue : struct
    {
        var at = runner.GetEndMove(tr);
        return runner.Move(tr, at, at, timelast, Ease.None, onStart, onUpdate, onEnd);
    }
}
