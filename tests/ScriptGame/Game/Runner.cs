/*
 * Passes three kinds of iterator to StartRoutine: a compiler-built one from Frames and the
 * hand-written Countdown and Stuck.
 */
using System.Collections;
using Engine.App;
using Engine.Loop.Routines;
using Engine.Scene;

namespace ZANDREL.Game;

/// <summary>Starts script iterators as frame routines on its node.</summary>
public class Runner : Behaviour
{
    public Routine Count(int frames) => StartRoutine(Frames(frames));

    public Routine Countdown(int seconds) => StartRoutine(new Countdown(seconds));

    public Routine Stuck() => StartRoutine(new Stuck());

    private static IEnumerator Frames(int frames)
    {
        // Each step logs one frame; a count of 0 goes straight to "frames done".
        for (var i = 1; i <= frames; i++)
        {
            Log.Info("frame " + i);
            yield return null;
        }
        Log.Info("frames done");
    }
}
