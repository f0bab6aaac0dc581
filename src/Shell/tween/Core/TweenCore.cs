using System.Collections;
using Engine.Loop.Routines;
using Engine.Scene;

namespace ZANDREL.ATween.Core;

/// <summary>
/// The tween core of a runner. Per node key one entry: the target, the loop mode and the queued
/// steps in a ring; entries, steps and callbacks live in pooled arrays of structs, found by the
/// node key through an open-addressing index. One frame routine on the runner advances every
/// playing entry each frame, in the order they started, and ends when none plays.
/// </summary>
/// <remarks>
/// A callback may queue, clear or reset anything; arrays may grow under it, so no reference into
/// them is held across a callback. An entry is reused only after it has left the list of playing
/// entries, so an index seen in that list never stands for another node's tween. The index, the
/// pools, the frame pass and its step transitions are parts of their own (TweenCore.Index, .Pools, .Pass, .Steps).
/// </remarks>
internal sealed partial class TweenCore<TStep, TSteps>(Behaviour host, TSteps player) : TweenTable<TStep>
    where TStep : struct
    where TSteps : struct, ITweenSteps<TStep>
{
    private const int None = -1;
    private const int FirstCapacity = 16;

    // Counts resets, so a pass or a step that a callback reset stops at once.
    private int epoch;

    [Flags]
    private enum EntryState : byte
    {
        Used = 1,
        Playing = 2,
        Listed = 4,

        // The playing step has callbacks.
        Calls = 8,
    }

    public override int Create(int key, EngineObject target, in TStep step, Action<Node>? onStart, Action<Node>? onUpdate, Action<Node>? onEnd)
    {
        var first = NewStep(step, onStart, onUpdate, onEnd);
        steps[first].Next = first;
        var entry = NewEntry();
        entries[entry] = new Entry { Target = target, Key = key, Last = first, Current = first, State = EntryState.Used };
        AddToIndex(key, entry);
        return entry;
    }

    public override void Append(int entry, in TStep step, Action<Node>? onStart, Action<Node>? onUpdate, Action<Node>? onEnd)
    {
        var added = NewStep(step, onStart, onUpdate, onEnd);
        ref var last = ref steps[entries[entry].Last];
        steps[added].Next = last.Next;
        last.Next = added;
        entries[entry].Last = added;
    }

    public override ref TStep LastStep(int entry) => ref values[entries[entry].Last];

    public override void EnsurePlaying(int entry)
    {
        RecoverFromALostDriver();
        ref var e = ref entries[entry];
        if ((e.State & EntryState.Playing) != 0) return;
        e.State |= EntryState.Playing;
        e.Current = steps[e.Last].Next;
        if ((e.State & EntryState.Listed) == 0)
        {
            e.State |= EntryState.Listed;
            if (activeCount == active.Length) Array.Resize(ref active, Grown(active.Length));
            active[activeCount++] = entry;
        }

        var run = epoch;
        try
        {
            BeginStep(entry, run);
        }
        catch (Exception exception)
        {
            Fail(entry, run, exception);
        }

        if (run == epoch && IsPlaying(entry)) EnsureDriver();
    }

    public override IEnumerator Play(int key)
    {
        var entry = Find(key);
        if (entry == None) yield break;
        EnsurePlaying(entry);
        // The runner's pass advances the entry; looking after the frame's routines, this one ends in
        // the frame that tween ends in.
        var run = epoch;
        while (StillPlaying(entry, run) && entries[entry].Key == key) yield return WaitForEndOfFrame.Instance;
    }

    public override bool Clear(int key)
    {
        var entry = Find(key);
        if (entry == None) return false;
        RemoveFromIndex(key);
        ref var e = ref entries[entry];
        FreeSteps(e.Last);
        var listed = (e.State & EntryState.Listed) != 0;
        e = default;
        // A listed entry is freed when the pass drops it from the list.
        if (listed) e.State = EntryState.Listed;
        else FreeEntry(entry);
        return true;
    }

    public override void SetLoop(int key, LoopType loop)
    {
        var entry = Find(key);
        if (entry != None) entries[entry].Loop = loop;
    }

    public override void Reset()
    {
        epoch++;
        host.StopAllRoutines();
        driver = null;
        Array.Clear(entries, 0, entryCount);
        Array.Clear(values, 0, stepCount);
        Array.Clear(steps, 0, stepCount);
        Array.Clear(callbacks, 0, callbackCount);
        Array.Clear(index);
        entryCount = stepCount = callbackCount = liveEntries = activeCount = 0;
        freeEntry = freeStep = freeCallbacks = None;
    }

    private bool IsPlaying(int entry) => (entries[entry].State & (EntryState.Used | EntryState.Playing)) == (EntryState.Used | EntryState.Playing);

    private bool StillPlaying(int entry, int run) => run == epoch && IsPlaying(entry);

    private enum Hook
    {
        Start,
        Update,
        End,
    }

    private struct Entry
    {
        public EngineObject Target;
        public KeyframeCurve? Curve;
        public double Start;
        public int Key;

        // The playing step; the next free entry while this one is free.
        public int Current;

        // The ring's last step; its Next is the first.
        public int Last;
        // The frame in which the playing step began.
        public int AppliedFrame;
        public LoopType Loop;
        public EntryState State;
    }

    private struct StepLinks
    {
        public int Next;
        public int Callbacks;
    }
}
