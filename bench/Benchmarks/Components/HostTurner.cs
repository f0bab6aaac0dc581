using Engine.Scene;

namespace Benchmarks.Components;

/// <summary>The host twin of the script assembly's Turner: turns its node by one degree each frame.</summary>
public sealed class HostTurner : Behaviour
{
    protected override void OnUpdate()
    {
        var angles = Node.LocalEulerAngles;
        angles.Z += 1f;
        Node.LocalEulerAngles = angles;
    }
}
