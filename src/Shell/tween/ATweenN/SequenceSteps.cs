using System.Runtime.CompilerServices;
using Engine.Scene;
using Engine.UI;
using ZANDREL.ATween.Core;

namespace ZANDREL.ATweenN;

/// <summary>How sequence steps play: up to four tracks written to the node (the runner's target), starts captured when a track first plays.</summary>
internal readonly struct SequenceSteps : ITweenSteps<SequenceStep>
{
    public bool Reverses => false;

    public Node NodeOf(EngineObject target) => Unsafe.As<Node>(target);

    public bool RunsCallerCode => false;

    public bool IsAlive(EngineObject target) => target.IsAlive();

    public float Duration(in SequenceStep step) => step.Step.timelast;

    // Each track finds the curve of its own ease.
    public KeyframeCurve? CurveOf(in SequenceStep step) => null;

    public void Apply(EngineObject node, ref SequenceStep step, float t, KeyframeCurve? curve)
    {
        var target = Unsafe.As<Node>(node);
        var sequent = step.Step;
        if (sequent.pos is { } pos)
        {
            if (pos.start == ATween.Unset) pos.start = target.LocalPosition;
            target.LocalPosition = EaseCurve.Evaluate(pos.start, pos.end, t, EaseCurve.CurveOf(pos.easetype));
        }

        if (sequent.scale is { } size)
        {
            if (size.start == ATween.Unset) size.start = target.LocalScale;
            target.LocalScale = EaseCurve.Evaluate(size.start, size.end, t, EaseCurve.CurveOf(size.easetype));
        }

        if (sequent.eulerAngle is { } angles)
        {
            if (angles.start == ATween.Unset) angles.start = target.LocalEulerAngles;
            target.LocalEulerAngles = EaseCurve.Evaluate(angles.start, angles.end, t, EaseCurve.CurveOf(angles.easetype));
        }

        if (sequent.alpha is { } fade)
        {
            if (fade.start < 0) fade.start = 1;
            target.GetOrAddComponent<OpacityGroup>().Opacity = EaseCurve.EvaluateClamped(fade.start, fade.end, t, EaseCurve.CurveOf(fade.easetype));
        }
    }

    /// <summary>Writes every track's end value exactly (opacity not clamped).</summary>
    public void Finish(EngineObject node, ref SequenceStep step)
    {
        var target = Unsafe.As<Node>(node);
        var sequent = step.Step;
        if (sequent.pos is { } pos) target.LocalPosition = pos.end;
        if (sequent.scale is { } size) target.LocalScale = size.end;
        if (sequent.eulerAngle is { } angles) target.LocalEulerAngles = angles.end;
        if (sequent.alpha is { } fade) target.GetOrAddComponent<OpacityGroup>().Opacity = fade.end;
    }

    // Never called: the reverse modes end a sequence like None.
    public void Reverse(ref SequenceStep step)
    {
    }
}
