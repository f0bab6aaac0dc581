using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Loop;
using Engine.Loop.Routines;
using Engine.Loop.Timing;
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
/// entries, so an index seen in that list never stands for another node's tween.
/// </remarks>
internal sealed class TweenCore<TStep, TSteps>(Behaviour host, TSteps player) : TweenTable<TStep>
    where TStep : struct
    where TSteps : struct, ITweenSteps<TStep>
{
    private const int None = -1;
    private const int FirstCapacity = 16;

    private Entry[] entries = new Entry[FirstCapacity];
    private int entryCount;
    private int freeEntry = None;

    // A step's values and its links (ring, callbacks) apart: the pass reads only the values.
    private TStep[] values = new TStep[FirstCapacity];
    private StepLinks[] steps = new StepLinks[FirstCapacity];
    private int stepCount;
    private int freeStep = None;

    private StepCallbacks[] callbacks = [];
    private int callbackCount;
    private int freeCallbacks = None;

    // Entry index + 1 by node key; 0 is an empty bucket. Linear probing, at most three quarters full.
    private int[] index = new int[FirstCapacity * 2];
    private int liveEntries;

    // Playing entries in the order they started.
    private int[] active = new int[FirstCapacity];
    private int activeCount;

    private Routine? driver;
    private int driverRun;

    // Counts resets, so a pass or a step that a callback reset stops at once.
    private int epoch;

    // Every playing target was found alive while the process's destroy count read this: while it
    // still does, the steady state skips the liveness test.
    private int aliveAt;

    // Set by a pass that finds a target gone whose step began in this frame (that tween ends next frame).
    private bool begunDead;

    [Flags]
    private enum EntryState : byte
    {
        Used = 1,
        Playing = 2,
        Listed = 4,

        // The playing step has callbacks.
        Calls = 8,
    }

    public override int Find(int key)
    {
        var mask = index.Length - 1;
        for (var bucket = Home(key, mask); ; bucket = (bucket + 1) & mask)
        {
            var slot = index[bucket];
            if (slot == 0) return None;
            if (entries[slot - 1].Key == key) return slot - 1;
        }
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

    // The routine ends with its runner's node deactivated or by another's StopAllRoutines: the
    // tweens it played have ended too, their entries stay.
    private void RecoverFromALostDriver()
    {
        if (driver is not { IsDone: true }) return;
        driver = null;
        for (var i = 0; i < activeCount; i++) Unlist(active[i]);
        activeCount = 0;
    }

    private void EnsureDriver()
    {
        if (driver is not null) return;
        driver = host.StartRoutine(Drive(++driverRun));
    }

    private IEnumerator Drive(int run)
    {
        while (true)
        {
            yield return null;
            if (run != driverRun) yield break;
            AdvanceAll();
            if (run != driverRun) yield break;
            if (activeCount == 0)
            {
                driver = null;
                yield break;
            }
        }
    }

    /// <summary>One frame of every playing entry that did not play in this frame yet; drops the ones that ended.</summary>
    private void AdvanceAll()
    {
        var run = epoch;
        var destroys = EngineObject.DestroyCount;
        begunDead = false;
        var now = Time.SecondsPrecise;
        var frame = Time.FrameCount;
        var count = activeCount;
        var write = 0;
        var read = 0;
        while (read < count)
        {
            if (!player.RunsCallerCode)
            {
                var shift = read - write;
                read = AdvanceQuick(read, count, shift, now, frame);
                write = read - shift;
            }

            if (read == count) break;
            var entry = active[read];
            try
            {
                AdvanceOne(entry, run, now, frame);
            }
            catch (Exception exception)
            {
                Fail(entry, run, exception);
            }

            if (run != epoch) return;
            Keep(entry, ref write);
            read++;
        }

        // Entries that started during the pass were appended after the ones it went through.
        var added = activeCount - count;
        Array.Copy(active, count, active, write, added);
        activeCount = write + added;

        // Each target the pass kept was found alive at this count or later: those it tested, those it
        // skipped when nothing had been destroyed, and those begun since (tested when they began).
        if (!begunDead) aliveAt = destroys;
    }

    // The steady state of steps that cannot fail: mid-step, no callbacks, the target alive. Stops at
    // the first entry that needs more and returns its place. Runs no code that could destroy anything.
    // Entries dropped before this point shift the rest of the list down by `shift` places.
    private int AdvanceQuick(int read, int count, int shift, double now, int frame)
    {
        var testAlive = EngineObject.DestroyCount != aliveAt;
        var list = active;
        if (shift == 0)
        {
            while (read < count && AdvanceSteady(list[read], now, frame, testAlive)) read++;
        }
        else
        {
            for (; read < count; read++)
            {
                var entry = list[read];
                if (!AdvanceSteady(entry, now, frame, testAlive)) break;
                list[read - shift] = entry;
            }
        }

        return read;
    }

    // One steady frame of a playing entry; false, having done nothing, when the entry needs more.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool AdvanceSteady(int entry, double now, int frame, bool testAlive)
    {
        ref var e = ref entries[entry];
        if ((e.State & EntryState.Playing) == 0) return false;
        if (e.AppliedFrame == frame)
        {
            if (testAlive && !player.IsAlive(e.Target)) begunDead = true;
            return true;
        }

        ref var step = ref values[e.Current];
        var t = (float)(now - e.Start) / player.Duration(step);
        if (!(t < 1f) || (e.State & EntryState.Calls) != 0 || (testAlive && !player.IsAlive(e.Target))) return false;
        player.Apply(e.Target, ref step, t, e.Curve);
        return true;
    }

    // One frame of one entry, unless it played in this frame already.
    private void AdvanceOne(int entry, int run, double now, int frame)
    {
        ref var e = ref entries[entry];
        if ((e.State & EntryState.Playing) == 0 || e.AppliedFrame == frame) return;
        ref var step = ref values[e.Current];
        var t = (float)(now - e.Start) / player.Duration(step);
        if (t < 1f && (e.State & EntryState.Calls) == 0 && player.IsAlive(e.Target)) player.Apply(e.Target, ref step, t, e.Curve);
        else AdvanceSlow(entry, run, t);
    }

    // Keeps a playing entry in the list; one that ended leaves it (and is freed if it was cleared).
    private void Keep(int entry, ref int write)
    {
        if ((entries[entry].State & EntryState.Playing) != 0) active[write++] = entry;
        else Unlist(entry);
    }

    // A frame of an entry whose step ends, whose node is gone, or that has callbacks.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AdvanceSlow(int entry, int run, float t)
    {
        ref var e = ref entries[entry];
        if (!player.IsAlive(e.Target))
        {
            StopPlaying(entry);
            return;
        }

        if (t < 1f)
        {
            ApplyAndUpdate(entry, t);
            return;
        }

        var target = e.Target;
        var current = e.Current;
        player.Finish(target, ref values[current]);
        if (CallbackOf(current, Hook.End) is { } onEnd)
        {
            onEnd(player.NodeOf(target));
            if (!StillPlaying(entry, run)) return;
        }

        if (!NextStep(entry)) return;
        BeginStep(entry, run);
    }

    // Step begin: the clock is read, the node tested, OnStart called and the values at t = 0 written.
    // The step has played in this frame: the pass of this frame leaves it.
    private void BeginStep(int entry, int run)
    {
        ref var e = ref entries[entry];
        e.Start = Time.SecondsPrecise;
        e.AppliedFrame = Time.FrameCount;
        e.Curve = player.CurveOf(values[e.Current]);
        if (steps[e.Current].Callbacks != None) e.State |= EntryState.Calls;
        else e.State &= ~EntryState.Calls;
        var target = e.Target;
        if (!player.IsAlive(target))
        {
            StopPlaying(entry);
            return;
        }

        if (CallbackOf(e.Current, Hook.Start) is { } onStart)
        {
            onStart(player.NodeOf(target));
            if (!StillPlaying(entry, run)) return;
            if (!player.IsAlive(target))
            {
                StopPlaying(entry);
                return;
            }
        }

        ApplyAndUpdate(entry, 0f);
    }

    private void ApplyAndUpdate(int entry, float t)
    {
        ref var e = ref entries[entry];
        var current = e.Current;
        player.Apply(e.Target, ref values[current], t, e.Curve);
        CallbackOf(current, Hook.Update)?.Invoke(player.NodeOf(e.Target));
    }

    // After a step's end: moves to the next step, or acts on the loop mode; false when the tween ended.
    private bool NextStep(int entry)
    {
        ref var e = ref entries[entry];
        if (e.Current != e.Last)
        {
            e.Current = steps[e.Current].Next;
            return true;
        }

        switch (e.Loop)
        {
            case LoopType.Loop:
                e.Current = steps[e.Last].Next;
                return true;
            case LoopType.Reverse when player.Reverses:
                ReverseRing(entry);
                entries[entry].Loop = LoopType.None;
                return true;
            case LoopType.ReverseAndLoop when player.Reverses:
                ReverseRing(entry);
                return true;
            case LoopType.Clear:
                if (player.IsAlive(e.Target)) Clear(e.Key);
                else StopPlaying(entry);
                return false;
            case LoopType.Destory:
                if (player.IsAlive(e.Target))
                {
                    var node = player.NodeOf(e.Target);
                    Clear(e.Key);
                    node.Destory();
                }
                else
                {
                    StopPlaying(entry);
                }

                return false;
            default:
                StopPlaying(entry);
                return false;
        }
    }

    // Reverses the ring in place, turning each step around, and points the entry at its new first step.
    private void ReverseRing(int entry)
    {
        ref var e = ref entries[entry];
        var first = steps[e.Last].Next;
        var previous = e.Last;
        var current = first;
        do
        {
            ref var step = ref steps[current];
            var next = step.Next;
            step.Next = previous;
            player.Reverse(ref values[current]);
            previous = current;
            current = next;
        }
        while (current != first);

        e.Last = first;
        e.Current = steps[first].Next;
    }

    private void StopPlaying(int entry) => entries[entry].State &= ~EntryState.Playing;

    // A callback or an accessor failed: reported as a frame routine's failure is; that tween ends, its entry stays.
    private void Fail(int entry, int run, Exception exception)
    {
        if (run == epoch && (entries[entry].State & EntryState.Used) != 0) StopPlaying(entry);
        if (Player.HasCurrent) Player.Current.ReportException(exception);
    }

    private void Unlist(int entry)
    {
        ref var e = ref entries[entry];
        e.State &= ~(EntryState.Listed | EntryState.Playing);
        if ((e.State & EntryState.Used) == 0) FreeEntry(entry);
    }

    private Action<Node>? CallbackOf(int step, Hook hook)
    {
        var record = steps[step].Callbacks;
        if (record == None) return null;
        ref var c = ref callbacks[record];
        return hook switch
        {
            Hook.Start => c.OnStart,
            Hook.Update => c.OnUpdate,
            _ => c.OnEnd,
        };
    }

    private int NewEntry()
    {
        if (freeEntry != None)
        {
            var reused = freeEntry;
            freeEntry = entries[reused].Current;
            return reused;
        }

        if (entryCount == entries.Length) Array.Resize(ref entries, Grown(entries.Length));
        return entryCount++;
    }

    private void FreeEntry(int entry)
    {
        entries[entry] = new Entry { Current = freeEntry };
        freeEntry = entry;
    }

    private int NewStep(in TStep value, Action<Node>? onStart, Action<Node>? onUpdate, Action<Node>? onEnd)
    {
        int step;
        if (freeStep != None)
        {
            step = freeStep;
            freeStep = steps[step].Next;
        }
        else
        {
            if (stepCount == steps.Length)
            {
                var grown = Grown(steps.Length);
                Array.Resize(ref values, grown);
                Array.Resize(ref steps, grown);
            }

            step = stepCount++;
        }

        values[step] = value;
        steps[step] = new StepLinks { Callbacks = NewCallbacks(onStart, onUpdate, onEnd) };
        return step;
    }

    private void FreeSteps(int last)
    {
        var current = steps[last].Next;
        while (true)
        {
            ref var step = ref steps[current];
            var next = step.Next;
            if (step.Callbacks != None)
            {
                callbacks[step.Callbacks] = new StepCallbacks { NextFree = freeCallbacks };
                freeCallbacks = step.Callbacks;
            }

            var done = current == last;
            step = new StepLinks { Next = freeStep };
            values[current] = default;
            freeStep = current;
            if (done) return;
            current = next;
        }
    }

    private int NewCallbacks(Action<Node>? onStart, Action<Node>? onUpdate, Action<Node>? onEnd)
    {
        if (onStart is null && onUpdate is null && onEnd is null) return None;
        int record;
        if (freeCallbacks != None)
        {
            record = freeCallbacks;
            freeCallbacks = callbacks[record].NextFree;
        }
        else
        {
            if (callbackCount == callbacks.Length) Array.Resize(ref callbacks, Math.Max(FirstCapacity, callbacks.Length * 2));
            record = callbackCount++;
        }

        callbacks[record] = new StepCallbacks { OnStart = onStart, OnUpdate = onUpdate, OnEnd = onEnd };
        return record;
    }

    // Pools grow by a quarter, so at most a fifth of what they hold is spare.
    private static int Grown(int capacity) => capacity + Math.Max(capacity / 4, FirstCapacity);

    private static int Home(int key, int mask) => (int)(((uint)key * 0x9E3779B9u) >> 7) & mask;

    private void AddToIndex(int key, int entry)
    {
        if ((liveEntries + 1) * 4 > index.Length * 3) GrowIndex();
        Insert(index, key, entry);
        liveEntries++;
    }

    private void Insert(int[] buckets, int key, int entry)
    {
        var mask = buckets.Length - 1;
        var bucket = Home(key, mask);
        while (buckets[bucket] != 0) bucket = (bucket + 1) & mask;
        buckets[bucket] = entry + 1;
    }

    private void GrowIndex()
    {
        var grown = new int[index.Length * 2];
        foreach (var slot in index)
        {
            if (slot != 0) Insert(grown, entries[slot - 1].Key, slot - 1);
        }

        index = grown;
    }

    // Linear probing without tombstones: the buckets after the hole move back where their probe allows.
    private void RemoveFromIndex(int key)
    {
        var mask = index.Length - 1;
        var hole = Home(key, mask);
        while (entries[index[hole] - 1].Key != key) hole = (hole + 1) & mask;
        index[hole] = 0;
        for (var bucket = (hole + 1) & mask; index[bucket] != 0; bucket = (bucket + 1) & mask)
        {
            var home = Home(entries[index[bucket] - 1].Key, mask);
            // The bucket's entry may fill the hole when its home is not in the cyclic range (hole, bucket].
            var homeAfterHole = (home - hole - 1) & mask;
            var bucketAfterHole = (bucket - hole - 1) & mask;
            if (homeAfterHole <= bucketAfterHole) continue;
            index[hole] = index[bucket];
            index[bucket] = 0;
            hole = bucket;
        }

        liveEntries--;
    }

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
