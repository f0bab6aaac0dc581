using System.Collections;
using Engine.Loop.Routines;
using Engine.Scene;

/// <summary>
/// Carries a node's timers: each timer is a frame routine on this component. Timers end by
/// themselves, all together by <see cref="Stop"/>, and when the node is destroyed or deactivated.
/// </summary>
public sealed class CTimer : Behaviour
{
    /// <summary>Waits <paramref name="delaySeconds"/> of the frame clock, then calls <paramref name="action"/> if set.</summary>
    public static IEnumerator SetTimeout(float delaySeconds, Action? action)
    {
        yield return new WaitForSeconds(delaySeconds);
        action?.Invoke();
    }

    /// <summary>Calls <paramref name="action"/> every <paramref name="intervalSeconds"/>, the first time one interval after the start; ends when it is not set.</summary>
    public static IEnumerator SetInterval(float intervalSeconds, Action? action)
    {
        while (action is not null)
        {
            yield return new WaitForSeconds(intervalSeconds);
            action();
        }
    }

    /// <summary>Calls <paramref name="action"/> with n, n - 1, ... 1 at one-second steps from the start, then with 0, and ends.</summary>
    public static IEnumerator SetCountDown(int countdown, Action<int> action)
    {
        while (countdown >= 1)
        {
            action(countdown);
            countdown--;
            yield return new WaitForSeconds(1f);
        }
        action(0);
    }

    /// <summary>Calls <paramref name="func"/> at once and then once a frame for as long as it returns true.</summary>
    public static IEnumerator SetFrameCountDown(Func<bool> func)
    {
        while (func()) yield return null;
    }

    /// <summary>Stops every timer running on this component.</summary>
    public void Stop() => StopAllRoutines();
}
