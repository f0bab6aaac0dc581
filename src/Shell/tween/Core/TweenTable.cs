using System.Collections;
using Engine.Scene;

namespace ZANDREL.ATween.Core;

/// <summary>What a runner asks of its tween core; the core behind it knows how the runner's steps play.</summary>
/// <typeparam name="TStep">One queued step.</typeparam>
internal abstract class TweenTable<TStep>
    where TStep : struct
{
    /// <summary>The entry of the node key, or -1.</summary>
    public abstract int Find(int key);

    /// <summary>Makes the entry of a node key that has none, holding one step.</summary>
    public abstract int Create(int key, EngineObject target, in TStep step, Action<Node>? onStart, Action<Node>? onUpdate, Action<Node>? onEnd);

    /// <summary>Appends a step to the entry's list.</summary>
    public abstract void Append(int entry, in TStep step, Action<Node>? onStart, Action<Node>? onUpdate, Action<Node>? onEnd);

    /// <summary>The entry's most recently queued step.</summary>
    public abstract ref TStep LastStep(int entry);

    /// <summary>Starts playing the entry from its first step unless it plays already: the first step begins inside this call.</summary>
    public abstract void EnsurePlaying(int entry);

    /// <summary>
    /// A frame routine that plays the node key's entry: it starts the entry from its first step
    /// unless it plays already (inside the starting call), and ends when that tween ends; at once
    /// when the key has no entry.
    /// </summary>
    public abstract IEnumerator Play(int key);

    /// <summary>Forgets the node's entry, stopping its tween; false when it has none.</summary>
    public abstract bool Clear(int key);

    /// <summary>Sets the loop mode of the node's entry, if it has one.</summary>
    public abstract void SetLoop(int key, LoopType loop);

    /// <summary>Stops the routine and forgets every entry.</summary>
    public abstract void Reset();
}
