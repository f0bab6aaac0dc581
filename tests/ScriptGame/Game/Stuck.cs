using System.Collections;
using Engine.App;

namespace ZANDREL.Game;

/// <summary>An iterator whose step exists only under its interface name, so the host finds no step method.</summary>
public sealed class Stuck : IEnumerator
{
    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext()
    {
        Log.Info("stuck stepped");
        return true;
    }

    void IEnumerator.Reset()
    {
    }
}
