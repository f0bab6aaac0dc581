using Engine.Scene;

namespace ZANDREL.Game;

/// <summary>A script base class whose per-frame hook counts frames.</summary>
public class TickerBase : Behaviour
{
    public int Ticks;

    protected override void OnUpdate() => Ticks++;
}
