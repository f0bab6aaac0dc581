namespace Engine.Graphics;

/// <summary>How a drawn pixel combines with what the target already holds.</summary>
public enum BlendMode
{
    /// <summary>The source colour and opacity over the target (straight, not premultiplied, alpha).</summary>
    Alpha,

    /// <summary>The source replaces the target, opacity included.</summary>
    Opaque,

    /// <summary>The source, weighted by its opacity, is added to the target.</summary>
    Additive,

    /// <summary>The target is multiplied by the source.</summary>
    Multiply,
}
