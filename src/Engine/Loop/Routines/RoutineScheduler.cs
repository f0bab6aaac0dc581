using System.Collections;
using Engine.Loop.Timing;

namespace Engine.Loop.Routines;

/// <summary>
/// Resumes frame routines. A routine waits at least until the next frame after each yield; the
/// routine pass resumes those whose wait is over, the end-of-frame pass those that wait for it.
/// </summary>
internal sealed class RoutineScheduler(Action<Exception> onError)
{
    private readonly List<Routine> waiting = [];
    private bool inRoutinePass;
    private bool inEndOfFramePass;

    public int Count => waiting.Count;

    public void Start(Routine routine)
    {
        waiting.Add(routine);
        Advance(routine);
    }

    /// <summary>The routine pass: resumes every routine whose wait is over.</summary>
    public void RunPass()
    {
        var frame = Time.FrameCount;
        var now = Time.SecondsPrecise;
        var count = waiting.Count;
        inRoutinePass = true;
        for (var i = 0; i < count; i++)
        {
            var routine = waiting[i];
            if (!routine.IsDone && routine.ResumeFrame <= frame && IsReady(routine, now)) Advance(routine);
        }
        inRoutinePass = false;
        Compact();
    }

    /// <summary>The frame clock's time at which the first seconds wait that wakes the frame loop is over; infinity while none runs.</summary>
    public double NextWakeTime()
    {
        var earliest = double.PositiveInfinity;
        foreach (var routine in waiting)
        {
            if (routine.WakesAtResumeTime && !routine.IsDone && routine.ResumeTime < earliest) earliest = routine.ResumeTime;
        }
        return earliest;
    }

    /// <summary>The end-of-frame pass: resumes the routines that wait for the end of this frame.</summary>
    public void RunEndOfFramePass()
    {
        inEndOfFramePass = true;
        var frame = Time.FrameCount;
        var count = waiting.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = waiting[i];
            if (!routine.IsDone && routine.Wait == Routine.WaitKind.EndOfFrame && routine.ResumeFrame <= frame) Advance(routine);
        }
        inEndOfFramePass = false;
        Compact();
    }

    private static bool IsReady(Routine routine, double now) => routine.Wait switch
    {
        Routine.WaitKind.NextFrame => true,
        Routine.WaitKind.Seconds => now >= routine.ResumeTime,
        Routine.WaitKind.Awaitable => !routine.Awaited!.KeepWaiting,
        _ => false,
    };

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            routine.Finish();
            onError(e);
            ResumeWaiters(routine);
            return;
        }
        if (routine.IsDone) return; // stopped from inside its own step
        if (!more)
        {
            routine.Finish();
            ResumeWaiters(routine);
            return;
        }
        Schedule(routine, routine.Body.Current);
    }

    // A routine waiting for one that ended in the routine pass goes on in that pass too, wherever the
    // two stand in the list: a routine that runs others one after another loses no frame between them.
    private void ResumeWaiters(Routine ended)
    {
        var waiters = ended.TakeWaiters();
        if (waiters is null || !inRoutinePass) return;
        foreach (var waiter in waiters)
        {
            if (!waiter.IsDone && waiter.Awaited == ended && waiter.ResumeFrame <= Time.FrameCount) Advance(waiter);
        }
    }

    private void Schedule(Routine routine, object? yielded)
    {
        routine.ResumeFrame = Time.FrameCount + 1;
        routine.Awaited = null;
        routine.WakesAtResumeTime = false;
        switch (yielded)
        {
            case WaitForSeconds seconds:
                routine.Wait = Routine.WaitKind.Seconds;
                routine.ResumeTime = Time.SecondsPrecise + seconds.Seconds;
                routine.WakesAtResumeTime = seconds.WakesFrameLoop;
                break;
            case WaitForEndOfFrame:
                routine.Wait = Routine.WaitKind.EndOfFrame;
                routine.ResumeFrame = inEndOfFramePass ? Time.FrameCount + 1 : Time.FrameCount;
                break;
            case Routine other:
                AwaitRoutine(routine, other);
                break;
            case IFrameWait wait:
                routine.Wait = Routine.WaitKind.Awaitable;
                routine.Awaited = wait;
                break;
            case IEnumerator nested:
                AwaitRoutine(routine, routine.Owner.StartRoutine(nested));
                break;
            case Task task:
                routine.Wait = Routine.WaitKind.Awaitable;
                routine.Awaited = new WaitForTask(task);
                break;
            default:
                routine.Wait = Routine.WaitKind.NextFrame;
                break;
        }
    }

    // A routine that waits for another is noted on it, so that routine's end resumes it.
    private static void AwaitRoutine(Routine routine, Routine awaited)
    {
        routine.Wait = Routine.WaitKind.Awaitable;
        routine.Awaited = awaited;
        awaited.AddWaiter(routine);
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < waiting.Count; read++)
        {
            var routine = waiting[read];
            if (!routine.IsDone) waiting[write++] = routine;
        }
        waiting.RemoveRange(write, waiting.Count - write);
    }
}
