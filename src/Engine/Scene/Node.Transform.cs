using System.Numerics;

namespace Engine.Scene;

public sealed partial class Node
{
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private Vector3 localEulerAngles;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>Scale relative to the parent; (1, 1, 1) at creation.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Rotation relative to the parent as euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set => localEulerAngles = value;
    }

    /// <summary>The local rotation as a quaternion.</summary>
    public Quaternion LocalRotation => Quaternion.CreateFromYawPitchRoll(
        float.DegreesToRadians(localEulerAngles.Y),
        float.DegreesToRadians(localEulerAngles.X),
        float.DegreesToRadians(localEulerAngles.Z));

    /// <summary>Scale, then rotation, then translation: from this node's space to its parent's.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>From this node's space to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix => parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        set => localPosition = parent is null ? value : parent.WorldToLocal(value);
    }

    /// <summary>Transforms a point from this node's space to world space.</summary>
    public Vector3 LocalToWorld(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>Transforms a point from world space to this node's space.</summary>
    public Vector3 WorldToLocal(Vector3 point)
    {
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inverse))
        {
            throw new InvalidOperationException($"The node \"{name}\" has a zero scale; its space has no inverse.");
        }
        return Vector3.Transform(point, inverse);
    }

    /// <summary>Puts position, rotation and scale back to the identity.</summary>
    public void ResetLocalTransform()
    {
        localPosition = Vector3.Zero;
        localEulerAngles = Vector3.Zero;
        localScale = Vector3.One;
    }
}
