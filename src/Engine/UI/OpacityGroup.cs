using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Group opacity of a node's subtree: multiplies the opacity of every graphic below (nested
/// groups multiply), and can let the pointer pass through the whole subtree or make its widgets
/// non-interactable.
/// </summary>
public sealed class OpacityGroup : Component
{
    /// <summary>0 transparent, 1 opaque. Stored as set (tweens may overshoot); drawing clamps it to 0..1.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>When false, no graphic of the subtree is hit by the pointer: clicks go to what lies behind.</summary>
    public bool BlocksInput { get; set; } = true;

    /// <summary>When false, the widgets of the subtree ignore the pointer as if disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The product of the enabled groups' opacities from <paramref name="node"/> up to the root, clamped to 0..1.</summary>
    public static float EffectiveOpacity(Node node)
    {
        var opacity = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<OpacityGroup>() is { Enabled: true } group) opacity *= Math.Clamp(group.Opacity, 0f, 1f);
        }
        return opacity;
    }

    /// <summary>False when an enabled group on the node or above it makes widgets non-interactable.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<OpacityGroup>() is { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }
}
