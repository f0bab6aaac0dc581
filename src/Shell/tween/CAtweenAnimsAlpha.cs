using Engine.Scene;
using Engine.UI;
using ZANDREL.ATween.Core;

namespace ZANDREL.ATween;

/// <summary>
/// Tweens the group opacity of nodes, unclamped (eases that overshoot hand values beyond the
/// step's ends to the component). A node's component is found or added at its first step.
/// </summary>
public sealed class CAtweenAnimsAlpha : PropertyTweenRunner<CAtweenAnimsAlpha, OpacityGroup, float>
{
    /// <summary>Writes the opacity.</summary>
    public override void SetObjProp(OpacityGroup tr, float v)
    {
        ArgumentNullException.ThrowIfNull(tr);
        tr.Opacity = v;
    }

    /// <summary>Reads the opacity.</summary>
    public override float GetObjProp(OpacityGroup tr)
    {
        ArgumentNullException.ThrowIfNull(tr);
        return tr.Opacity;
    }

    /// <summary>The node's opacity group, added when missing.</summary>
    protected override OpacityGroup TargetOf(Node tr) => tr.GetOrAddComponent<OpacityGroup>();

    /// <summary>The node that carries the opacity group.</summary>
    protected override Node NodeOf(OpacityGroup target) => target.Node;

    /// <summary>The node's group opacity; 1 (opaque) for a node without an opacity group, which reading does not add.</summary>
    protected override float ValueWithoutSteps(Node tr)
    {
        ArgumentNullException.ThrowIfNull(tr);
        return tr.GetComponent<OpacityGroup>() is { } group ? GetObjProp(group) : 1f;
    }

    /// <summary>Eases from <paramref name="startp"/> to <paramref name="endp"/> along the curve at <paramref name="t"/>.</summary>
    protected override float Evaluate(float startp, float endp, float t, KeyframeCurve curve) => EaseCurve.Evaluate(startp, endp, t, curve);

    // Writes the opacity straight into the component, as the accessors above do.
    private protected override TweenTable<PropertyStep<float>> CreateTable() =>
        new TweenCore<PropertyStep<float>, DirectPropertySteps<float, GroupOpacityProperty>>(this, default);
}
