using System.Numerics;
using Engine.Scene;
using Engine.UI;
using ZANDREL.ATween.Core;

namespace ZANDREL.ATweenN;

/// <summary>
/// Sequences of steps on nodes: each step may move, scale, rotate and fade its node at once;
/// a node's steps play one after the other. Every operation but <see cref="Reset"/> returns its node.
/// </summary>
public static class ATween
{
    /// <summary>The start of the <c>…To</c> operations: the node's value when the step begins.</summary>
    public static readonly Vector3 Unset = new(float.PositiveInfinity);

    // The start of ATAlphaTo and ATAlphaToBlend: any value below 0 stands for 1 (opaque).
    private const float OpaqueStart = -1f;

    /// <summary>Stops and forgets every node's sequence.</summary>
    public static void Reset() => Runner.Reset();

    /// <summary>Stops and forgets whatever the node was playing.</summary>
    public static Node ATStartNew(Node tr) => Runner.ClearAnims(tr, true);

    /// <summary>Forgets the node's sequence after its last step.</summary>
    public static Node ATEndClear(Node tr) => Runner.SetAnimsType(tr, LoopType.Clear);

    /// <summary>Forgets the node's sequence and destroys the node after its last step.</summary>
    public static Node ATEndDestory(Node tr) => Runner.SetAnimsType(tr, LoopType.Destory);

    /// <summary>Sets the local position at once.</summary>
    public static Node ATSetMove(Node tr, Vector3 pos)
    {
        ArgumentNullException.ThrowIfNull(tr);
        tr.LocalPosition = pos;
        return tr;
    }

    /// <summary>Sets the local scale at once.</summary>
    public static Node ATSetScale(Node tr, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(tr);
        tr.LocalScale = scale;
        return tr;
    }

    /// <summary>Sets the local euler angles at once.</summary>
    public static Node ATSetRotate(Node tr, Vector3 rotate)
    {
        ArgumentNullException.ThrowIfNull(tr);
        tr.LocalEulerAngles = rotate;
        return tr;
    }

    /// <summary>Sets the group opacity at once, adding the group opacity component if the node has none.</summary>
    public static Node ATSetAlpha(Node tr, float alpha)
    {
        ArgumentNullException.ThrowIfNull(tr);
        tr.GetOrAddComponent<OpacityGroup>().Opacity = alpha;
        return tr;
    }

    /// <summary>Appends a pause of <paramref name="timelast"/> seconds.</summary>
    public static Node ATStay(Node tr, float timelast, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        Runner.DoAnims(tr, Step(timelast, OnStart, OnUpdate, OnEnd));

    /// <summary>Appends a move of the local position from <paramref name="startpos"/> to <paramref name="endpos"/>.</summary>
    public static Node ATMove(Node tr, Vector3 startpos, Vector3 endpos, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null)
    {
        var step = Step(timelast, OnStart, OnUpdate, OnEnd);
        step.pos = Track(startpos, endpos, easetype);
        return Runner.DoAnims(tr, step);
    }

    /// <summary>Appends a move to <paramref name="endpos"/> from wherever the node is when the step begins.</summary>
    public static Node ATMoveTo(Node tr, Vector3 endpos, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        ATMove(tr, Unset, endpos, timelast, easetype, OnStart, OnUpdate, OnEnd);

    /// <summary>Adds a position track to the node's last step if it has none.</summary>
    /// <exception cref="NotImplementedException">"Anims not exist": the node has no sequence.</exception>
    public static Node ATMoveBlend(Node tr, Vector3 startpos, Vector3 endpos, Ease easetype) =>
        Runner.DoAnimsBlend(tr, new Sequent { pos = Track(startpos, endpos, easetype) });

    /// <summary>As <see cref="ATMoveBlend"/>, from the position the node has when the track first plays.</summary>
    public static Node ATMoveToBlend(Node tr, Vector3 endpos, Ease easetype) => ATMoveBlend(tr, Unset, endpos, easetype);

    /// <summary>Appends a change of the local scale from <paramref name="startScale"/> to <paramref name="endScale"/>.</summary>
    public static Node ATScale(Node tr, Vector3 startScale, Vector3 endScale, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null)
    {
        var step = Step(timelast, OnStart, OnUpdate, OnEnd);
        step.scale = Track(startScale, endScale, easetype);
        return Runner.DoAnims(tr, step);
    }

    /// <summary>Appends a change of the local scale to <paramref name="endScale"/> from the scale the node has when the step begins.</summary>
    public static Node ATScaleTo(Node tr, Vector3 endScale, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        ATScale(tr, Unset, endScale, timelast, easetype, OnStart, OnUpdate, OnEnd);

    /// <summary>Adds a scale track to the node's last step if it has none.</summary>
    /// <exception cref="NotImplementedException">"Anims not exist": the node has no sequence.</exception>
    public static Node ATScaleBlend(Node tr, Vector3 startScale, Vector3 endScale, Ease easetype) =>
        Runner.DoAnimsBlend(tr, new Sequent { scale = Track(startScale, endScale, easetype) });

    /// <summary>As <see cref="ATScaleBlend"/>, from the scale the node has when the track first plays.</summary>
    public static Node ATScaleToBlend(Node tr, Vector3 endScale, Ease easetype) => ATScaleBlend(tr, Unset, endScale, easetype);

    /// <summary>Appends a change of the local euler angles (degrees, per axis) from <paramref name="startRotate"/> to <paramref name="endRotate"/>.</summary>
    public static Node ATRotate(Node tr, Vector3 startRotate, Vector3 endRotate, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null)
    {
        var step = Step(timelast, OnStart, OnUpdate, OnEnd);
        step.eulerAngle = Track(startRotate, endRotate, easetype);
        return Runner.DoAnims(tr, step);
    }

    /// <summary>Appends a change of the local euler angles to <paramref name="endRotate"/> from the angles the node has when the step begins.</summary>
    public static Node ATRotateTo(Node tr, Vector3 endRotate, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        ATRotate(tr, Unset, endRotate, timelast, easetype, OnStart, OnUpdate, OnEnd);

    /// <summary>Adds a rotation track to the node's last step if it has none.</summary>
    /// <exception cref="NotImplementedException">"Anims not exist": the node has no sequence.</exception>
    public static Node ATRotateBlend(Node tr, Vector3 startRotate, Vector3 endRotate, Ease easetype) =>
        Runner.DoAnimsBlend(tr, new Sequent { eulerAngle = Track(startRotate, endRotate, easetype) });

    /// <summary>As <see cref="ATRotateBlend"/>, from the angles the node has when the track first plays.</summary>
    public static Node ATRotateToBlend(Node tr, Vector3 endRotate, Ease easetype) => ATRotateBlend(tr, Unset, endRotate, easetype);

    /// <summary>Appends a fade of the group opacity from <paramref name="startAlpha"/> (below 0: from 1) to <paramref name="endAlpha"/>; eased values stay between the two.</summary>
    public static Node ATAlpha(Node tr, float startAlpha, float endAlpha, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null)
    {
        var step = Step(timelast, OnStart, OnUpdate, OnEnd);
        step.alpha = Track(startAlpha, endAlpha, easetype);
        return Runner.DoAnims(tr, step);
    }

    /// <summary>Appends a fade from 1 (opaque, whatever the current opacity) to <paramref name="endAlpha"/>.</summary>
    public static Node ATAlphaTo(Node tr, float endAlpha, float timelast, Ease easetype, Action<Node>? OnStart = null, Action<Node>? OnUpdate = null, Action<Node>? OnEnd = null) =>
        ATAlpha(tr, OpaqueStart, endAlpha, timelast, easetype, OnStart, OnUpdate, OnEnd);

    /// <summary>Adds an opacity track to the node's last step if it has none.</summary>
    /// <exception cref="NotImplementedException">"Anims not exist": the node has no sequence.</exception>
    public static Node ATAlphaBlend(Node tr, float startAlpha, float endAlpha, Ease easetype) =>
        Runner.DoAnimsBlend(tr, new Sequent { alpha = Track(startAlpha, endAlpha, easetype) });

    /// <summary>As <see cref="ATAlphaBlend"/>, fading from 1.</summary>
    public static Node ATAlphaToBlend(Node tr, float endAlpha, Ease easetype) => ATAlphaBlend(tr, OpaqueStart, endAlpha, easetype);

    private static CAtweenAnims Runner => CAtweenAnims.Instance;

    private static Sequent Step(float timelast, Action<Node>? onStart, Action<Node>? onUpdate, Action<Node>? onEnd) =>
        new() { timelast = timelast, OnStart = onStart, OnUpdate = onUpdate, OnEnd = onEnd };

    private static Vard<T> Track<T>(T start, T end, Ease easetype)
        where T : struct => new() { start = start, end = end, easetype = easetype };
}
