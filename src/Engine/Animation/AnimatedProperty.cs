namespace Engine.Animation;

/// <summary>A node property an animation curve drives.</summary>
public enum AnimatedProperty
{
    /// <summary>The x of the node's local position.</summary>
    PositionX,
    /// <summary>The y of the node's local position.</summary>
    PositionY,
    /// <summary>The z of the node's local position.</summary>
    PositionZ,
    /// <summary>The x of the node's local scale.</summary>
    ScaleX,
    /// <summary>The y of the node's local scale.</summary>
    ScaleY,
    /// <summary>The z of the node's local scale.</summary>
    ScaleZ,
    /// <summary>The node's local rotation about x, in degrees.</summary>
    RotationX,
    /// <summary>The node's local rotation about y, in degrees.</summary>
    RotationY,
    /// <summary>The node's local rotation about z, in degrees.</summary>
    RotationZ,

    /// <summary>The node's group opacity (its opacity group is added when missing).</summary>
    Opacity,

    /// <summary>The red component of every graphic of the node.</summary>
    ColorR,
    /// <summary>The green component of every graphic of the node.</summary>
    ColorG,
    /// <summary>The blue component of every graphic of the node.</summary>
    ColorB,
    /// <summary>The opacity component of every graphic of the node.</summary>
    ColorA,

    /// <summary>The node's active flag: on at values of 0.5 and above.</summary>
    Active,
}
