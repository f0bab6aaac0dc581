using System.Collections;
using Engine.Loop.Timing;
using Engine.Scene;
using ZANDREL.ATween.Core;
using SequenceEntry = ZANDREL.ATween.Core.TweenEntry<Engine.Scene.Node, ZANDREL.ATweenN.Sequent>;

namespace ZANDREL.ATweenN;

/// <summary>
/// Plays every node's sequence of steps, one frame routine per node. Goes with the scene it was
/// created in, taking all sequences with it; the next use after a scene change makes a new one.
/// </summary>
public sealed class CAtweenAnims : NodeSingletonD<CAtweenAnims>
{
    // One entry per node key: the node, its loop mode, its playing routine and its steps.
    private readonly Dictionary<int, SequenceEntry> anims = [];

    /// <summary>Appends a step to the node's sequence and makes sure a routine plays it.</summary>
    public Node DoAnims(Node tr, Sequent m_animsmove)
    {
        ArgumentNullException.ThrowIfNull(m_animsmove);
        var key = GetTrKey(tr);
        if (anims.TryGetValue(key, out var entry))
        {
            entry.Steps.Add(m_animsmove);
        }
        else
        {
            entry = new SequenceEntry(tr, m_animsmove);
            anims.Add(key, entry);
        }

        entry.EnsurePlaying(this, _DoAnims);

        return tr;
    }

    /// <summary>Merges the tracks of <paramref name="m_animsBlend"/> that the node's last step lacks into that step.</summary>
    /// <exception cref="NotImplementedException">"Anims not exist": the node has no sequence.</exception>
    public Node DoAnimsBlend(Node tr, Sequent m_animsBlend)
    {
        ArgumentNullException.ThrowIfNull(m_animsBlend);
        if (!anims.TryGetValue(GetTrKey(tr), out var entry)) throw new NotImplementedException("Anims not exist");
        var last = entry.Steps[^1];
        last.pos ??= m_animsBlend.pos;
        last.scale ??= m_animsBlend.scale;
        last.eulerAngle ??= m_animsBlend.eulerAngle;
        last.alpha ??= m_animsBlend.alpha;
        return tr;
    }

    /// <summary>Forgets the node's sequence, stopping its routine when <paramref name="stopRoutine"/> is true.</summary>
    public Node ClearAnims(Node tr, bool stopRoutine)
    {
        var key = GetTrKey(tr);
        if (!anims.Remove(key, out var entry)) return tr;
        entry.Cleared = true;
        if (stopRoutine) StopRoutine(entry.Routine);
        return tr;
    }

    /// <summary>Sets what happens after the node's last step; nothing when the node has no sequence yet.</summary>
    public Node SetAnimsType(Node tr, LoopType looptype)
    {
        if (anims.TryGetValue(GetTrKey(tr), out var entry)) entry.Loop = looptype;
        return tr;
    }

    /// <summary>Stops every routine of the runner and forgets every node.</summary>
    public void Reset()
    {
        StopAllRoutines();
        foreach (var entry in anims.Values) entry.Cleared = true;
        anims.Clear();
    }

    private static int GetTrKey(Node tr)
    {
        ArgumentNullException.ThrowIfNull(tr);
        return tr.Id;
    }

    // A routine whose entry was cleared (from one of its own callbacks, or without stopping it)
    // ends at once: a node is played by one routine at most.
    private IEnumerator _DoAnims(SequenceEntry entry)
    {
        var steps = entry.Steps;
        var tracks = new SequenceTracks(entry.Target);
        var index = 0;
        while (true)
        {
            if (index >= steps.Count)
            {
                if (!EndOfList(entry)) yield break;
                index = 0;
            }

            var step = steps[index];
            var start = Time.SecondsPrecise;
            var duration = step.timelast;
            var node = tracks.Node;
            if (!node.IsAlive()) yield break;
            step.OnStart?.Invoke(node);
            if (entry.Cleared) yield break;
            var t = 0f;
            while (t < 1f)
            {
                if (!node.IsAlive()) yield break;
                tracks.Apply(step, t);
                step.OnUpdate?.Invoke(node);
                if (entry.Cleared) yield break;
                yield return null;
                if (entry.Cleared) yield break;
                t = (float)(Time.SecondsPrecise - start) / duration;
            }

            if (!node.IsAlive()) yield break;
            tracks.Finish(step);
            step.OnEnd?.Invoke(node);
            if (entry.Cleared) yield break;
            index++;
        }
    }

    // True when the list plays again from its first step; otherwise acts on the loop mode.
    private bool EndOfList(SequenceEntry entry)
    {
        var node = entry.Target;
        switch (entry.Loop)
        {
            case LoopType.Loop:
                return true;
            case LoopType.Clear:
                if (node.IsAlive()) ClearAnims(node, false);
                return false;
            case LoopType.Destory:
                if (node.IsAlive())
                {
                    ClearAnims(node, false);
                    node.Destory();
                }

                return false;
            default:
                return false;
        }
    }
}
