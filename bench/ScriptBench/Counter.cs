using Engine.Scene;

namespace ZANDREL.Bench;

/// <summary>Counts frames: a per-frame hook that costs next to nothing itself.</summary>
public class Counter : Behaviour
{
    public int Frames;

    protected override void OnUpdate() => Frames++;
}
