using System.Numerics;
using Engine.Scene;
using Engine.UI;
using ZANDREL.ATween.Core;

namespace ZANDREL.ATweenN;

/// <summary>Writes a sequence step's tracks to one node; keeps the node's opacity component and the tracks' curves between frames.</summary>
internal sealed class SequenceTracks(Node node)
{
    private OpacityGroup? opacity;
    private EaseCache position;
    private EaseCache scale;
    private EaseCache rotation;
    private EaseCache alpha;

    public Node Node { get; } = node;

    /// <summary>Writes the values at normalised time t, first capturing the starts that wait for the node's current values.</summary>
    public void Apply(Sequent step, float t)
    {
        if (step.pos is { } pos)
        {
            if (pos.start == ATween.Unset) pos.start = Node.LocalPosition;
            Node.LocalPosition = EaseCurve.Evaluate(pos.start, pos.end, t, position.For(pos.easetype));
        }

        if (step.scale is { } size)
        {
            if (size.start == ATween.Unset) size.start = Node.LocalScale;
            Node.LocalScale = EaseCurve.Evaluate(size.start, size.end, t, scale.For(size.easetype));
        }

        if (step.eulerAngle is { } angles)
        {
            if (angles.start == ATween.Unset) angles.start = Node.LocalEulerAngles;
            Node.LocalEulerAngles = EaseCurve.Evaluate(angles.start, angles.end, t, rotation.For(angles.easetype));
        }

        if (step.alpha is { } fade)
        {
            if (fade.start < 0) fade.start = 1;
            Opacity().Opacity = EaseCurve.EvaluateClamped(fade.start, fade.end, t, alpha.For(fade.easetype));
        }
    }

    /// <summary>Writes every track's end value exactly (opacity not clamped).</summary>
    public void Finish(Sequent step)
    {
        if (step.pos is { } pos) Node.LocalPosition = pos.end;
        if (step.scale is { } size) Node.LocalScale = size.end;
        if (step.eulerAngle is { } angles) Node.LocalEulerAngles = angles.end;
        if (step.alpha is { } fade) Opacity().Opacity = fade.end;
    }

    private OpacityGroup Opacity()
    {
        if (!opacity.IsAlive()) opacity = Node.GetOrAddComponent<OpacityGroup>();
        return opacity;
    }
}
