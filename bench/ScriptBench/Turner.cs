using Engine.Scene;

namespace ZANDREL.Bench;

/// <summary>Turns its node by one degree each frame.</summary>
public class Turner : Behaviour
{
    protected override void OnUpdate()
    {
        var angles = Node.LocalEulerAngles;
        angles.Z += 1f;
        Node.LocalEulerAngles = angles;
    }
}
