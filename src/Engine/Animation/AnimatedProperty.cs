namespace Engine.Animation;

/// <summary>A node property an animation curve drives.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    RotationX,
    RotationY,
    RotationZ,

    /// <summary>The node's group opacity (its opacity group is added when missing).</summary>
    Opacity,

    /// <summary>The colour components of every graphic of the node.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,

    /// <summary>The node's active flag: on at values of 0.5 and above.</summary>
    Active,
}
