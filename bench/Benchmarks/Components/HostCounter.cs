using Engine.Scene;

namespace Benchmarks.Components;

/// <summary>The host twin of the script assembly's Counter.</summary>
public sealed class HostCounter : Behaviour
{
    public int Frames;

    protected override void OnUpdate() => Frames++;
}
