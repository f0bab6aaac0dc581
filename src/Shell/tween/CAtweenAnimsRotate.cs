using System.Numerics;
using Engine.Scene;

namespace ZANDREL.ATween;

/// <summary>Tweens the local euler angles of nodes (degrees, per axis).</summary>
public sealed class CAtweenAnimsRotate : CAtweenAnims<CAtweenAnimsRotate>
{
    /// <summary>Writes the local euler angles.</summary>
    public override void SetObjProp(Node tr, Vector3 v)
    {
        ArgumentNullException.ThrowIfNull(tr);
        tr.LocalEulerAngles = v;
    }

    /// <summary>Reads the local euler angles.</summary>
    public override Vector3 GetObjProp(Node tr)
    {
        ArgumentNullException.ThrowIfNull(tr);
        return tr.LocalEulerAngles;
    }
}
