using System.Collections;
using Engine.Scene;
using ZANDREL.ATween.Core;

namespace ZANDREL.ATween;

/// <summary>
/// A runner that tweens one property of nodes: per node a list of steps that play one after the
/// other, and a loop mode for the end of the list. Goes with its scene.
/// </summary>
/// <typeparam name="TSelf">The concrete runner.</typeparam>
/// <typeparam name="TTarget">What carries the property: the node, or one of its components.</typeparam>
/// <typeparam name="TValue">The property's value.</typeparam>
public abstract class PropertyTweenRunner<TSelf, TTarget, TValue> : NodeSingletonD<TSelf>, IPropertyAccess<TValue>
    where TSelf : PropertyTweenRunner<TSelf, TTarget, TValue>
    where TTarget : EngineObject
    where TValue : struct
{
    private TweenTable<PropertyStep<TValue>>? table;

    // Made on first use, by the concrete runner.
    private TweenTable<PropertyStep<TValue>> AnimsMove => table ??= CreateTable();

    /// <summary>Writes the property.</summary>
    public abstract void SetObjProp(TTarget tr, TValue v);

    /// <summary>Reads the property.</summary>
    public abstract TValue GetObjProp(TTarget tr);

    /// <summary>Queues a step from <paramref name="startpos"/> to <paramref name="endpos"/> and makes sure the node plays.</summary>
    public Node Move(Node tr, TValue startpos, TValue endpos, float timelast, Ease easetype, Action<Node>? OnStart, Action<Node>? OnUpdate, Action<Node>? OnEnd)
    {
        var key = GetTrKey(tr);
        var step = new PropertyStep<TValue> { From = startpos, To = endpos, Duration = timelast, Ease = easetype };
        var entry = AnimsMove.Find(key);
        if (entry >= 0) AnimsMove.Append(entry, step, OnStart, OnUpdate, OnEnd);
        else entry = AnimsMove.Create(key, TargetOf(tr), step, OnStart, OnUpdate, OnEnd);
        AnimsMove.EnsurePlaying(entry);
        return tr;
    }

    /// <summary>
    /// The frame routine that plays the node of <paramref name="key"/> (its identity) in this runner:
    /// started, it plays the node's steps from the first unless they play already, and ends with
    /// them; at once for a node without steps here. <see cref="Move"/> needs none: the runner plays every node it holds.
    /// </summary>
    public IEnumerator _Move(int key) => AnimsMove.Play(key);

    /// <summary>Where the node's queue ends: the last step's end value, or the value it has without steps in this runner.</summary>
    public TValue GetEndMove(Node tr)
    {
        var entry = AnimsMove.Find(GetTrKey(tr));
        return entry >= 0 ? AnimsMove.LastStep(entry).To : ValueWithoutSteps(tr);
    }

    /// <summary>Forgets the node's steps. Its tween stops whatever <paramref name="stopRoutine"/> says: a node is played by one tween at most.</summary>
    public Node ClearAnims(Node tr, bool stopRoutine)
    {
        AnimsMove.Clear(GetTrKey(tr));
        return tr;
    }

    /// <summary>Sets what happens at the end of the node's list; nothing when the node has no steps in this runner yet.</summary>
    public Node SetAnimsType(Node tr, LoopType looptype)
    {
        AnimsMove.SetLoop(GetTrKey(tr), looptype);
        return tr;
    }

    /// <summary>Stops every tween of the runner and forgets every node.</summary>
    public void Reset() => AnimsMove.Reset();

    void IPropertyAccess<TValue>.Write(EngineObject target, TValue value) => SetObjProp((TTarget)target, value);

    Node IPropertyAccess<TValue>.NodeOf(EngineObject target) => NodeOf((TTarget)target);

    TValue IPropertyAccess<TValue>.Evaluate(TValue startp, TValue endp, float t, KeyframeCurve curve) => Evaluate(startp, endp, t, curve);

    /// <summary>
    /// The tween core of this runner. Steps are written through <see cref="SetObjProp"/>; a built-in
    /// runner whose accessor is fixed has its core write the property directly.
    /// </summary>
    private protected virtual TweenTable<PropertyStep<TValue>> CreateTable() =>
        new TweenCore<PropertyStep<TValue>, AccessorPropertySteps<TValue>>(this, new AccessorPropertySteps<TValue>(this));

    /// <summary>What the runner keeps for the node: the node itself, or the component that carries the property (found or added).</summary>
    protected abstract TTarget TargetOf(Node tr);

    /// <summary>The node of a target; step callbacks receive it.</summary>
    protected abstract Node NodeOf(TTarget target);

    /// <summary>The start of <c>…To</c> and <c>…Stay</c> steps when the node has no steps in this runner.</summary>
    protected abstract TValue ValueWithoutSteps(Node tr);

    /// <summary>startp + (endp - startp) × the curve's value at t, not clamped; used for values other than vectors and floats.</summary>
    protected abstract TValue Evaluate(TValue startp, TValue endp, float t, KeyframeCurve curve);

    private static int GetTrKey(Node tr)
    {
        ArgumentNullException.ThrowIfNull(tr);
        return tr.Id;
    }
}
