using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Loop;
using Engine.Loop.Routines;
using Engine.Loop.Timing;
using Engine.Scene;

namespace ZANDREL.ATween.Core;

// The frame pass: one routine advances every playing entry each frame.
internal sealed partial class TweenCore<TStep, TSteps>
{
    // Playing entries in the order they started.
    private int[] active = new int[FirstCapacity];
    private int activeCount;

    private Routine? driver;
    private int driverRun;

    // Every playing target was found alive while the process's destroy count read this: while it
    // still does, the steady state skips the liveness test.
    private int aliveAt;

    // Set by a pass that finds a target gone whose step began in this frame (that tween ends next frame).
    private bool begunDead;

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
}
