using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scene;
using Engine.UI;

namespace ZANDREL.ATween.Core;

// The runners keep targets of exactly these sealed types, so the casts hold and the liveness test
// (a virtual read through the object's carrier) compiles to one field read.

/// <summary>The local position of the node that a runner keeps as its target.</summary>
internal readonly struct LocalPositionProperty : INodeProperty<Vector3>
{
    public static void Write(EngineObject target, Vector3 value) => Unsafe.As<Node>(target).LocalPosition = value;

    public static Node NodeOf(EngineObject target) => Unsafe.As<Node>(target);

    public static bool IsAlive(EngineObject target) => !Unsafe.As<Node>(target).IsDestroyed;
}

/// <summary>The local scale of the node that a runner keeps as its target.</summary>
internal readonly struct LocalScaleProperty : INodeProperty<Vector3>
{
    public static void Write(EngineObject target, Vector3 value) => Unsafe.As<Node>(target).LocalScale = value;

    public static Node NodeOf(EngineObject target) => Unsafe.As<Node>(target);

    public static bool IsAlive(EngineObject target) => !Unsafe.As<Node>(target).IsDestroyed;
}

/// <summary>The local euler angles of the node that a runner keeps as its target.</summary>
internal readonly struct LocalEulerAnglesProperty : INodeProperty<Vector3>
{
    public static void Write(EngineObject target, Vector3 value) => Unsafe.As<Node>(target).LocalEulerAngles = value;

    public static Node NodeOf(EngineObject target) => Unsafe.As<Node>(target);

    public static bool IsAlive(EngineObject target) => !Unsafe.As<Node>(target).IsDestroyed;
}

/// <summary>The opacity of the group opacity component that a runner keeps as its target.</summary>
internal readonly struct GroupOpacityProperty : INodeProperty<float>
{
    public static void Write(EngineObject target, float value) => Unsafe.As<OpacityGroup>(target).Opacity = value;

    public static Node NodeOf(EngineObject target) => Unsafe.As<OpacityGroup>(target).Node;

    public static bool IsAlive(EngineObject target) => !Unsafe.As<OpacityGroup>(target).IsDestroyed;
}
