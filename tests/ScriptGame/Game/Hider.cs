using Engine.Scene;

namespace ZANDREL.Game;

/// <summary>Declares its per-frame hook as a new method of that name instead of overriding the engine's.</summary>
public class Hider : Behaviour
{
    public int Ticks;

    public new void OnUpdate() => Ticks++;
}
