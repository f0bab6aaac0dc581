using System.Collections;
using Engine.Scene;
using ZANDREL.ATween.Core;

namespace ZANDREL.ATweenN;

/// <summary>
/// Plays every node's sequence of steps. Goes with the scene it was created in, taking all
/// sequences with it; the next use after a scene change makes a new one.
/// </summary>
public sealed class CAtweenAnims : NodeSingletonD<CAtweenAnims>
{
    private readonly TweenCore<SequenceStep, SequenceSteps> anims;

    /// <summary>The runner; made by <see cref="NodeSingletonD{T}.Instance"/> on a node of the current scene.</summary>
    public CAtweenAnims()
    {
        anims = new(this, default);
    }

    /// <summary>Appends a step to the node's sequence and makes sure the node plays.</summary>
    public Node DoAnims(Node tr, Sequent m_animsmove)
    {
        ArgumentNullException.ThrowIfNull(m_animsmove);
        var key = GetTrKey(tr);
        var step = new SequenceStep(m_animsmove);
        var entry = anims.Find(key);
        if (entry >= 0) anims.Append(entry, step, m_animsmove.OnStart, m_animsmove.OnUpdate, m_animsmove.OnEnd);
        else entry = anims.Create(key, tr, step, m_animsmove.OnStart, m_animsmove.OnUpdate, m_animsmove.OnEnd);
        anims.EnsurePlaying(entry);
        return tr;
    }

    /// <summary>Merges the tracks of <paramref name="m_animsBlend"/> that the node's last step lacks into that step.</summary>
    /// <exception cref="NotImplementedException">"Anims not exist": the node has no sequence.</exception>
    public Node DoAnimsBlend(Node tr, Sequent m_animsBlend)
    {
        ArgumentNullException.ThrowIfNull(m_animsBlend);
        var entry = anims.Find(GetTrKey(tr));
        if (entry < 0) throw new NotImplementedException("Anims not exist");
        var last = anims.LastStep(entry).Step;
        last.pos ??= m_animsBlend.pos;
        last.scale ??= m_animsBlend.scale;
        last.eulerAngle ??= m_animsBlend.eulerAngle;
        last.alpha ??= m_animsBlend.alpha;
        return tr;
    }

    /// <summary>
    /// The frame routine that plays the node of <paramref name="key"/> (its identity): started, it
    /// plays the node's sequence from the first step unless it plays already, and ends with it; at
    /// once for a node without a sequence. <see cref="DoAnims"/> needs none: the runner plays every node it holds.
    /// </summary>
    public IEnumerator _DoAnims(int key) => anims.Play(key);

    /// <summary>Forgets the node's sequence. It stops playing whatever <paramref name="stopRoutine"/> says: a node is played by one sequence at most.</summary>
    public Node ClearAnims(Node tr, bool stopRoutine)
    {
        anims.Clear(GetTrKey(tr));
        return tr;
    }

    /// <summary>Sets what happens after the node's last step; nothing when the node has no sequence yet.</summary>
    public Node SetAnimsType(Node tr, LoopType looptype)
    {
        anims.SetLoop(GetTrKey(tr), (ZANDREL.ATween.Core.LoopType)looptype);
        return tr;
    }

    /// <summary>Stops every sequence of the runner and forgets every node.</summary>
    public void Reset() => anims.Reset();

    private static int GetTrKey(Node tr)
    {
        ArgumentNullException.ThrowIfNull(tr);
        return tr.Id;
    }
}
