/*
 * Hands out and takes back slots for tween entries, their steps and the steps' callbacks, all
 * named by array index. A request takes the most recently freed slot, else the next unused one,
 * and grows the array only when neither is left. Freed slots are chained through a field of their
 * own, ending in None. Growing replaces an array, so a ref taken before a request must not be used
 * after it.
 */
using Engine.Scene;

namespace ZANDREL.ATween.Core;

// The pools: entries, steps and callbacks in arrays of structs, freed slots chained for reuse.
internal sealed partial class TweenCore<TStep, TSteps>
{
    private Entry[] entries = new Entry[FirstCapacity];
    private int entryCount;
    private int freeEntry = None;

    // A step's values and its links (ring, callbacks) apart: the pass reads only the values.
    private TStep[] values = new TStep[FirstCapacity];
    private StepLinks[] steps = new StepLinks[FirstCapacity];
    private int stepCount;
    private int freeStep = None;

    /// <summary>
    /// Starts empty, so a core whose steps have no callbacks allocates nothing here.
    /// </summary>
    private StepCallbacks[] callbacks = [];
    private int callbackCount;
    private int freeCallbacks = None;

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
            // While an entry is free, Current holds the next free index, so it is read before the
            // caller overwrites the slot.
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

    /// <summary>
    /// Next is left at 0 here; the caller must link the step into a ring before anything walks it.
    /// </summary>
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
                // Both arrays share one index and must grow to the same length.
                Array.Resize(ref values, grown);
                Array.Resize(ref steps, grown);
            }

            step = stepCount++;
        }

        values[step] = value;
        steps[step] = new StepLinks { Callbacks = NewCallbacks(onStart, onUpdate, onEnd) };
        return step;
    }

    /// <summary>
    /// Frees a whole ring, given its last step. With A, B, C and last = C it frees A, B, C, and the
    /// next NewStep reuses C.
    /// </summary>
    private void FreeSteps(int last)
    {
        var current = steps[last].Next;
        while (true)
        {
            ref var step = ref steps[current];
            // Read before the slot is overwritten, since Next then becomes the free link.
            var next = step.Next;
            if (step.Callbacks != None)
            {
                // Overwriting the record also drops its delegates, so the pool does not keep their
                // targets alive.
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
}
