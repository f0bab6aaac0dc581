using System.Numerics;
using ZANDREL.ATween.Core;

namespace ZANDREL.ATween;

/// <summary>Tweens the local position of nodes.</summary>
public sealed class CAtweenAnimsPostion : CAtweenAnims<CAtweenAnimsPostion>
{
    // Writes the local position straight into the node, as the inherited accessors do.
    private protected override TweenTable<PropertyStep<Vector3>> CreateTable() =>
        new TweenCore<PropertyStep<Vector3>, DirectPropertySteps<Vector3, LocalPositionProperty>>(this, default);
}
