using System.Numerics;
using Engine.Scene;
using ZANDREL.ATween.Core;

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

    // Writes the property straight into the node, as the accessors above do.
    private protected override TweenTable<PropertyStep<Vector3>> CreateTable() =>
        new TweenCore<PropertyStep<Vector3>, DirectPropertySteps<Vector3, LocalEulerAnglesProperty>>(this, default);
}
