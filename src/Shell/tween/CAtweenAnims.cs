using System.Numerics;
using Engine.Scene;
using ZANDREL.ATween.Core;

namespace ZANDREL.ATween;

/// <summary>A runner that tweens a vector property of nodes; the local position unless a subclass reads and writes another.</summary>
/// <typeparam name="T">The concrete runner.</typeparam>
public abstract class CAtweenAnims<T> : PropertyTweenRunner<T, Node, Vector3>
    where T : CAtweenAnims<T>
{
    /// <summary>Writes the local position.</summary>
    public override void SetObjProp(Node tr, Vector3 v)
    {
        ArgumentNullException.ThrowIfNull(tr);
        tr.LocalPosition = v;
    }

    /// <summary>Reads the local position.</summary>
    public override Vector3 GetObjProp(Node tr)
    {
        ArgumentNullException.ThrowIfNull(tr);
        return tr.LocalPosition;
    }

    /// <summary>The node itself.</summary>
    protected override Node TargetOf(Node tr) => tr;

    /// <summary>The target, which is the node itself.</summary>
    protected override Node NodeOf(Node target) => target;

    /// <summary>The property as <see cref="GetObjProp"/> reads it.</summary>
    protected override Vector3 ValueWithoutSteps(Node tr) => GetObjProp(tr);

    /// <summary>Eases each component from <paramref name="startp"/> to <paramref name="endp"/> along the curve at <paramref name="t"/>.</summary>
    protected override Vector3 Evaluate(Vector3 startp, Vector3 endp, float t, KeyframeCurve curve) => EaseCurve.Evaluate(startp, endp, t, curve);
}
