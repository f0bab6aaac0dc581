using Engine.Loop.Timing;
using Engine.Scene;

namespace ZANDREL.ATween.Core;

// The step transitions of the pass: a step begins, is applied, and hands over to the next by the loop mode.
internal sealed partial class TweenCore<TStep, TSteps>
{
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
}
