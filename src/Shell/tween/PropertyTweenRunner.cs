using System.Collections;
using Engine.Loop.Timing;
using Engine.Scene;
using ZANDREL.ATween.Core;

namespace ZANDREL.ATween;

/// <summary>
/// A runner that tweens one property of nodes: per node a list of steps that play one after the
/// other in one frame routine, and a loop mode for the end of the list. Goes with its scene.
/// </summary>
/// <typeparam name="TSelf">The concrete runner.</typeparam>
/// <typeparam name="TTarget">What carries the property: the node, or one of its components.</typeparam>
/// <typeparam name="TValue">The property's value.</typeparam>
public abstract class PropertyTweenRunner<TSelf, TTarget, TValue> : NodeSingletonD<TSelf>
    where TSelf : PropertyTweenRunner<TSelf, TTarget, TValue>
    where TTarget : EngineObject
    where TValue : struct
{
    // One entry per node key: the target, its loop mode, its playing routine and its steps.
    private readonly Dictionary<int, TweenEntry<TTarget, Sequent<TValue>>> animsMove = [];

    /// <summary>Writes the property.</summary>
    public abstract void SetObjProp(TTarget tr, TValue v);

    /// <summary>Reads the property.</summary>
    public abstract TValue GetObjProp(TTarget tr);

    /// <summary>Queues a step from <paramref name="startpos"/> to <paramref name="endpos"/> and makes sure a routine plays the node.</summary>
    public Node Move(Node tr, TValue startpos, TValue endpos, float timelast, Ease easetype, Action<Node>? OnStart, Action<Node>? OnUpdate, Action<Node>? OnEnd)
    {
        var key = GetTrKey(tr);
        var step = new Sequent<TValue>
        {
            from = startpos,
            to = endpos,
            timelast = timelast,
            easetype = easetype,
            OnStart = OnStart,
            OnUpdate = OnUpdate,
            OnEnd = OnEnd,
        };
        if (animsMove.TryGetValue(key, out var entry))
        {
            entry.Steps.Add(step);
        }
        else
        {
            entry = new TweenEntry<TTarget, Sequent<TValue>>(TargetOf(tr), step);
            animsMove.Add(key, entry);
        }

        entry.EnsurePlaying(this, _Move);

        return tr;
    }

    /// <summary>Where the node's queue ends: the last step's end value, or the value it has without steps in this runner.</summary>
    public TValue GetEndMove(Node tr) =>
        animsMove.TryGetValue(GetTrKey(tr), out var entry) ? entry.Steps[^1].to : ValueWithoutSteps(tr);

    /// <summary>Forgets the node's steps, stopping its routine when <paramref name="stopRoutine"/> is true.</summary>
    public Node ClearAnims(Node tr, bool stopRoutine)
    {
        if (!animsMove.Remove(GetTrKey(tr), out var entry)) return tr;
        entry.Cleared = true;
        if (stopRoutine) StopRoutine(entry.Routine);
        return tr;
    }

    /// <summary>Sets what happens at the end of the node's list; nothing when the node has no steps in this runner yet.</summary>
    public Node SetAnimsType(Node tr, LoopType looptype)
    {
        if (animsMove.TryGetValue(GetTrKey(tr), out var entry)) entry.Loop = looptype;
        return tr;
    }

    /// <summary>Stops every routine of the runner and forgets every node.</summary>
    public void Reset()
    {
        StopAllRoutines();
        foreach (var entry in animsMove.Values) entry.Cleared = true;
        animsMove.Clear();
    }

    /// <summary>What the runner keeps for the node: the node itself, or the component that carries the property (found or added).</summary>
    protected abstract TTarget TargetOf(Node tr);

    /// <summary>The node of a target; step callbacks receive it.</summary>
    protected abstract Node NodeOf(TTarget target);

    /// <summary>The start of <c>…To</c> and <c>…Stay</c> steps when the node has no steps in this runner.</summary>
    protected abstract TValue ValueWithoutSteps(Node tr);

    /// <summary>startp + (endp - startp) × the curve's value at t, not clamped.</summary>
    protected abstract TValue Evaluate(TValue startp, TValue endp, float t, KeyframeCurve curve);

    private static int GetTrKey(Node tr)
    {
        ArgumentNullException.ThrowIfNull(tr);
        return tr.Id;
    }

    // A routine whose entry was cleared (from one of its own callbacks, or without stopping it)
    // ends at once: a node is played by one routine at most.
    private IEnumerator _Move(TweenEntry<TTarget, Sequent<TValue>> entry)
    {
        var steps = entry.Steps;
        var target = entry.Target;
        var index = 0;
        while (true)
        {
            if (index >= steps.Count)
            {
                if (!EndOfList(entry)) yield break;
                index = 0;
            }

            var step = steps[index];
            var from = step.from;
            var to = step.to;
            var duration = step.timelast;
            var curve = EaseCurve.GetCurve(step.easetype);
            var start = Time.SecondsPrecise;
            if (!target.IsAlive()) yield break;
            var node = NodeOf(target);
            step.OnStart?.Invoke(node);
            if (entry.Cleared) yield break;
            var t = 0f;
            while (t < 1f)
            {
                if (!target.IsAlive()) yield break;
                SetObjProp(target, Evaluate(from, to, t, curve));
                step.OnUpdate?.Invoke(node);
                if (entry.Cleared) yield break;
                yield return null;
                if (entry.Cleared) yield break;
                t = (float)(Time.SecondsPrecise - start) / duration;
            }

            if (!target.IsAlive()) yield break;
            SetObjProp(target, to);
            step.OnEnd?.Invoke(node);
            if (entry.Cleared) yield break;
            index++;
        }
    }

    // True when the list plays again from its first step (reversed first for the reverse modes);
    // otherwise acts on the loop mode.
    private bool EndOfList(TweenEntry<TTarget, Sequent<TValue>> entry)
    {
        switch (entry.Loop)
        {
            case LoopType.Loop:
                return true;
            case LoopType.Reverse:
                ATTools.ReverseList(entry.Steps);
                entry.Loop = LoopType.None;
                return true;
            case LoopType.ReverseAndLoop:
                ATTools.ReverseList(entry.Steps);
                return true;
            case LoopType.Clear:
                if (entry.Target.IsAlive()) ClearAnims(NodeOf(entry.Target), false);
                return false;
            case LoopType.Destory:
                if (entry.Target.IsAlive())
                {
                    var node = NodeOf(entry.Target);
                    ClearAnims(node, false);
                    node.Destory();
                }

                return false;
            default:
                return false;
        }
    }
}
