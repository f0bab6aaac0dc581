/*
 * Checks that script iterators run as engine routines and that script async methods resume with
 * the frames. Wrappers give script objects the host interfaces IEnumerator and IAsyncStateMachine.
 * The constructor loads the game and then adds the Runner component, whose methods start the
 * routines. Tests advance frames or time and compare the logged lines.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Loop;
using Engine.Loop.Routines;
using Engine.Scene;

namespace Shell.Tests.script;

public sealed class RoutineAndAsyncTests : ScriptHostTest
{
    private readonly object runner;

    public RoutineAndAsyncTests()
    {
        LoadGame();
        runner = AddScript(new Node("runner"), "Runner");
    }

    [Fact]
    public void A_script_iterator_runs_as_a_frame_routine_through_a_routine_wrapper()
    {
        var routine = (Routine)Call(runner, "Count", 2)!;
        // The first step runs inside the starting call, before any frame; the two later frames
        // bring "frame 2" and the end.
        Assert.Equal(["frame 1"], Lines);
        Assert.IsType<RoutineAdapter.Adaptor>(BodyOf(routine));

        Frame();
        Frame();
        Assert.Equal(["frame 1", "frame 2", "frames done"], Lines);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void An_iterator_with_its_current_value_only_under_the_interface_name_still_yields_its_waits()
    {
        var routine = (Routine)Call(runner, "Countdown", 2)!;
        Frame();
        Assert.Equal(["countdown 2"], Lines);
        // The yielded wait held through the plain frame and is released by a full second; the two
        // half seconds below add up to the next one.
        Player.Step(1.0);
        Assert.Equal(["countdown 2", "countdown 1"], Lines);
        Player.Step(0.5);
        Player.Step(0.5);
        Assert.Equal(["countdown 2", "countdown 1", "countdown 0"], Lines);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void An_iterator_without_a_step_method_ends_at_once()
    {
        var routine = (Routine)Call(runner, "Stuck")!;
        // A missing step method counts as a finished iterator, not as an error.
        Assert.True(routine.IsDone);
        Assert.Empty(Lines);
    }

    [Fact]
    public void A_script_state_machine_is_stepped_through_its_wrapper()
    {
        var stepper = Activator.CreateInstance(ScriptType("Stepper"))!;
        var wrapper = Assert.IsType<AsyncStepAdapter.Adaptor>(Runtime.ToHost(stepper, typeof(IAsyncStateMachine)));
        // Asking again returns the same wrapper, so one script object keeps one host identity.
        Assert.Same(wrapper, Runtime.ToHost(stepper, typeof(IAsyncStateMachine)));
        wrapper.MoveNext();
        wrapper.MoveNext();
        // The wrapper passes itself on, so the script's Boxed field holds the wrapper and not the
        // bare stepper.
        wrapper.SetStateMachine(wrapper);
        Assert.Equal(2, stepper.GetType().GetField("Steps")!.GetValue(stepper));
        Assert.Same(wrapper, stepper.GetType().GetField("Boxed")!.GetValue(stepper));
    }

    [Fact]
    public async Task An_async_script_method_resumes_on_the_main_thread_frame_by_frame()
    {
        var greeting = (Task<string>)CallStatic("Waiting", "Greet", "world")!;
        Assert.False(greeting.IsCompleted);
        Frame();
        Assert.False(greeting.IsCompleted);
        Frame();
        Assert.True(greeting.IsCompletedSuccessfully);
        // Awaited only after completion: the method needs two frames, and no frame would run while
        // the test waited.
        Assert.Equal("hello world", await greeting);
    }

    /// <summary>
    /// Body is not public, so it is read by reflection; renaming that property breaks this helper
    /// at run time, not at compile time.
    /// </summary>
    private static IEnumerator BodyOf(Routine routine) =>
        (IEnumerator)typeof(Routine).GetProperty("Body", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(routine)!;
}
