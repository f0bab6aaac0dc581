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

    protected override OpacityGroup TargetOf(Node tr) => tr.GetOrAddComponent<OpacityGroup>();

    protected override Node NodeOf(OpacityGroup target) => target.Node;

    // Reading never adds the component: a node without one is opaque.
    protected override float ValueWithoutSteps(Node tr)
    {
        ArgumentNullException.ThrowIfNull(tr);
        return tr.GetComponent<OpacityGroup>() is { } group ? GetObjProp(group) : 1f;
    }

    protected override float Evaluate(float startp, float endp, float t, KeyframeCurve curve) => EaseCurve.Evaluate(startp, endp, t, curve);

    // Writes the opacity straight into the component, as the accessors above do.
    private protected override TweenTable<PropertyStep<float>> CreateTable() =>
        new TweenCore<PropertyStep<float>, DirectPropertySteps<float, GroupOpacityProperty>>(this, default);
}
