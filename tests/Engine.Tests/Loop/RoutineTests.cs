/*
 * Checks in which frame routines and asynchronous work resume, and what ends them. Test code
 * writes its name and the frame count to a journal through Mark, so an entry such as null@1 fixes
 * both order and frame. Frame, from the base class, moves the clock on by 0.1 s and runs a frame,
 * while Player.RunFrame is used where a test has advanced the manual clock itself. The later tests
 * call Rest, which waits between frames and returns true when a completion or a due wait ends it,
 * false when its time runs out.
 */
using System.Collections;
using Engine.Loop;
using Engine.Loop.Routines;
using Engine.Loop.Timing;
using Engine.Scene;

namespace Engine.Tests.Loop;

public sealed class RoutineTests : PlayerTest
{
    private readonly List<string> journal = [];
    private readonly Host host;

    public RoutineTests() => host = new Node("host").AddComponent<Host>();

    private void Mark(string what) => journal.Add($"{what}@{Time.FrameCount}");

    [Fact]
    public void Starting_runs_inline_up_to_the_first_wait()
    {
        // The body runs inside StartRoutine up to its first yield, so a is written before any
        // frame has run.
        host.StartRoutine(Steps());
        Assert.Equal(["a@0"], journal);
        Frame();
        Assert.Equal(["a@0", "b@1"], journal);

        IEnumerator Steps()
        {
            Mark("a");
            yield return null;
            Mark("b");
        }
    }

    [Fact]
    public void Each_wait_kind_resumes_in_its_frame()
    {
        var operation = new TestOperation();
        host.StartRoutine(Waits());
        Frame(); // frame 1 (t = 0.1): after null
        Frame(); // frame 2 (t = 0.2)
        Frame(); // frame 3 (t = 0.3): 0.25 s have passed
        // Completed between frames 3 and 4. The routine began waiting on it in frame 3 and goes on
        // in frame 4.
        operation.Complete();
        Frame(); // frame 4: the operation is done
        Frame(); // frame 5: the inner routine ends here, and the routine waiting for it goes on in the same pass
        Frame(); // frame 6: nothing is left
        Assert.Equal(["start@0", "null@1", "end-of-frame@1", "seconds@3", "operation@4", "inner@5", "routine@5"], journal);

        IEnumerator Waits()
        {
            Mark("start");
            yield return null;
            Mark("null");
            // This wait ends later in the same frame, which is why its entry also carries frame 1.
            yield return WaitForEndOfFrame.Instance;
            Mark("end-of-frame");
            // Starts at t = 0.1 and is due at 0.25. Frame 2, at 0.2, is too early, so frame 3 at
            // 0.3 is the first to resume it.
            yield return new WaitForSeconds(0.15f);
            Mark("seconds");
            yield return operation;
            Mark("operation");
            // A yielded enumerator runs as a nested routine: it starts inline in frame 4, up to
            // its own yield, and ends in frame 5.
            yield return Inner();
            Mark("routine");
        }

        IEnumerator Inner()
        {
            yield return null;
            Mark("inner");
        }
    }

    [Fact]
    public void A_routine_waits_for_another_routine_handle()
    {
        // Wait(2) yields once while starting and once in the first frame, then ends in the second.
        var inner = host.StartRoutine(Wait(2));
        var outer = host.StartRoutine(WaitFor(inner));
        Frame();
        Assert.False(inner.IsDone);
        Assert.False(outer.IsDone);
        Frame();
        Assert.True(inner.IsDone);
        Assert.True(outer.IsDone); // resumed in the same pass, right after the routine it waited for

        static IEnumerator Wait(int frames)
        {
            for (var i = 0; i < frames; i++) yield return null;
        }

        static IEnumerator WaitFor(Routine other)
        {
            yield return other;
        }
    }

    [Fact]
    public void Routines_end_on_deactivation_on_destroy_and_when_stopped()
    {
        var counted = 0;
        host.StartRoutine(Count());
        var stopped = host.StartRoutine(Count());
        host.StopRoutine(stopped);
        Frame();
        Assert.Equal(3, counted); // two inline steps, one resumed
        Assert.True(stopped.IsDone);

        // Deactivating the node ends its routines for good instead of pausing them: the running
        // count drops to 0.
        host.Node.SetActive(false);
        Frame();
        Assert.Equal(3, counted);
        Assert.Equal(0, Player.RunningRoutineCount);

        host.Node.SetActive(true);
        host.StartRoutine(Count());
        EngineObject.DestroyImmediate(host);
        Frame();
        // The fourth count is the inline step of the routine started just before the host was
        // destroyed; the frame after that adds nothing.
        Assert.Equal(4, counted);
        Assert.Throws<InvalidOperationException>(() => host.StartRoutine(Count()));

        IEnumerator Count()
        {
            while (true)
            {
                counted++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_failing_routine_is_reported_and_ends()
    {
        var routine = host.StartRoutine(Fails());
        Frame();
        // The exception does not escape from Frame; it is collected in Errors and the routine
        // counts as done.
        Assert.True(routine.IsDone);
        Assert.Single(Errors);

        static IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }

    [Fact]
    public async Task Async_code_started_on_the_main_thread_resumes_in_the_continuation_pass()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        var resumedInFrame = -1;
        var task = Resume();
        Assert.False(task.IsCompleted);
        while (!task.IsCompleted) Frame();
        // The continuation is queued for the main thread and runs only inside a frame, so frames
        // must be pumped until the task is complete. Awaiting it any earlier would leave nothing
        // to run those frames; awaiting it now returns at once and rethrows any failure.
        await task;
        Assert.Equal(mainThread, resumedOn);
        Assert.True(resumedInFrame >= 1);

        async Task Resume()
        {
            await Task.Run(() => Thread.Sleep(1)).ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = Time.FrameCount;
        }
    }

    /// <summary>
    /// Routines are owned by a behaviour, so the tests need a concrete one; it adds no hooks that
    /// could write to the journal.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void An_operation_finished_by_a_posted_completion_is_seen_by_its_routine_in_that_frame()
    {
        var operation = new TestOperation();
        host.StartRoutine(Wait());
        Frame();
        // Posted callbacks run before waiting routines are checked, so completion and resumption
        // both fall in frame 2.
        Player.MainThreadContext.Post(_ => operation.Complete(), null);
        Frame();
        Assert.Equal(["operation@2"], journal);

        IEnumerator Wait()
        {
            yield return operation;
            Mark("operation");
        }
    }

    [Fact]
    public void A_rest_ends_early_when_a_completion_is_posted_and_only_then()
    {
        var context = Player.MainThreadContext;
        Assert.False(context.Rest(TimeSpan.FromMilliseconds(1)));
        _ = Task.Run(() => context.PostAndWake(_ => Mark("posted"), null));
        // The 30 s is only an upper limit: a wake that never arrives fails the assertion instead
        // of hanging the test.
        Assert.True(context.Rest(TimeSpan.FromSeconds(30)));
        // The first rest used up the wake, so this one returns false although the posted callback
        // has yet to run; the frame below runs it.
        Assert.False(context.Rest(TimeSpan.Zero));
        Frame();
        Assert.Equal(["posted@1"], journal);
    }

    [Fact]
    public void A_task_that_ends_between_frames_wakes_the_rest_and_its_routine_goes_on_in_the_next_frame()
    {
        // Keeps continuations off the call stack of SetResult, so the thread that ends the task
        // does not run them inline.
        var work = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        host.StartRoutine(Wait());
        Assert.False(Player.MainThreadContext.Rest(TimeSpan.Zero));
        _ = Task.Run(work.SetResult);
        Assert.True(Player.MainThreadContext.Rest(TimeSpan.FromSeconds(30)));
        Frame();
        Assert.Equal(["task@1"], journal);

        IEnumerator Wait()
        {
            yield return new WaitForTask(work.Task);
            Mark("task");
        }
    }

    [Fact]
    public void A_seconds_wait_that_wakes_the_frame_loop_ends_the_rest_when_it_is_over_and_only_while_a_routine_waits_on_it()
    {
        var clock = Player.ManualClock!;
        var context = Player.MainThreadContext;
        // The three waits are due at 0.05, 0.25 and 0.1 s. At 0.2 s the plain and the stopped ones
        // are past due, yet the rest must not end; at 0.25 s the waking one ends it.
        host.StartRoutine(Wait(new WaitForSeconds(0.05f), "plain"));
        host.StartRoutine(Wait(new WaitForSeconds(0.25f) { WakesFrameLoop = true }, "waking"));
        host.StopRoutine(host.StartRoutine(Wait(new WaitForSeconds(0.1f) { WakesFrameLoop = true }, "stopped")));

        clock.Advance(0.2);
        // The plain wait is over and leaves the rest to the frame's schedule; the stopped one wakes nothing.
        Assert.False(context.Rest(TimeSpan.Zero));
        clock.Advance(0.05);
        Assert.True(context.Rest(TimeSpan.Zero));
        Player.RunFrame();
        // The plain wait was over well before the frame, but its routine still resumes only when a
        // frame runs, together with the waking one.
        Assert.Equal(["plain@1", "waking@1"], journal);
        Assert.False(context.Rest(TimeSpan.Zero));

        IEnumerator Wait(WaitForSeconds wait, string name)
        {
            yield return wait;
            Mark(name);
        }
    }

    /// <summary>
    /// Opens the base class's Finish to the tests, so that they choose the moment an operation
    /// completes.
    /// </summary>
    private sealed class TestOperation : AsyncOperation
    {
        public void Complete() => Finish();
    }
}
