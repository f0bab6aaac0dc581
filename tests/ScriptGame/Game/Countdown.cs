using System.Collections;
using Engine.App;
using Engine.Loop.Routines;

namespace ZANDREL.Game;

/// <summary>A hand-written iterator whose current value exists only as an explicit interface member.</summary>
public sealed class Countdown(int seconds) : IEnumerator
{
    private int left = seconds + 1;

    object IEnumerator.Current => new WaitForSeconds(1);

    public bool MoveNext()
    {
        left--;
        Log.Info("countdown " + left);
        return left > 0;
    }

    public void Reset() => left = seconds + 1;
}
