using System.Numerics;
using Engine.Scene;
using ZANDREL.ATween.Core;

namespace ZANDREL.ATween;

/// <summary>Tweens the local scale of nodes.</summary>
public sealed class CAtweenAnimsScale : CAtweenAnims<CAtweenAnimsScale>
{
    /// <summary>Writes the local scale.</summary>
    public override void SetObjProp(Node tr, Vector3 v)
    {
        ArgumentNullException.ThrowIfNull(tr);
        tr.LocalScale = v;
    }

    /// <summary>Reads the local scale.</summary>
    public override Vector3 GetObjProp(Node tr)
    {
        ArgumentNullException.ThrowIfNull(tr);
        return tr.LocalScale;
    }

    // Writes the property straight into the node, as the accessors above do.
    private protected override TweenTable<PropertyStep<Vector3>> CreateTable() =>
        new TweenCore<PropertyStep<Vector3>, DirectPropertySteps<Vector3, LocalScaleProperty>>(this, default);
}
