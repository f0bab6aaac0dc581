/*
 * Flattens the active trees of the root canvases into a list of placed graphics by a depth-first
 * walk. Collect starts Visit at each root with the canvas scale; Visit adds a node's own graphics
 * before those of its children, so later items lie on top. Transform, opacity, clip and input
 * blocking go down as by-value parameters, so a node's changes reach its subtree but not its
 * siblings.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.UI.Layout;

namespace Engine.UI;

/// <summary>Walks the active UI trees of one player's root canvases in draw order, placing every enabled graphic.</summary>
internal sealed class UITree(UIState ui)
{
    private readonly List<Canvas> roots = [];

    /// <summary>Fills <paramref name="items"/> with the graphics in draw order: the last one is the topmost.</summary>
    public void Collect(List<UIDrawItem> items)
    {
        items.Clear();
        Canvas.CollectRootCanvases(ui, roots);
        foreach (var canvas in roots)
        {
            if (!canvas.Node.ActiveInHierarchy) continue;
            Visit(canvas.Node, canvas.CanvasRect, Matrix4x4.CreateScale(canvas.ScaleFactor), 1f, null, false, items);
        }
        roots.Clear();
    }

    private static void Visit(Node node, Rect rect, Matrix4x4 toScreen, float opacity, Rect? clip, bool inputBlocked, List<UIDrawItem> items)
    {
        if (node.GetComponent<OpacityGroup>() is { Enabled: true } group)
        {
            // Nested groups multiply: 0.5 inside 0.5 draws at 0.25.
            opacity *= Math.Clamp(group.Opacity, 0f, 1f);
            inputBlocked |= !group.BlocksInput;
        }
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic) items.Add(new UIDrawItem(graphic, toScreen, rect, opacity, clip, inputBlocked));
        }
        // Applied after the node's own graphics were added, so the mask clips descendants only; a
        // nested mask can only narrow the inherited clip.
        if (node.GetComponent<RectMask>() is { Enabled: true })
        {
            var bounds = UILayout.ScreenBounds(rect, toScreen);
            clip = clip is { } outer ? outer.Intersect(bounds) : bounds;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            var layout = child.GetComponent<RectLayout>();
            var childRect = layout is null ? rect : UILayout.Place(layout, rect).Rect;
            // The child's step to its parent comes first in the product, then the parent's to the
            // screen.
            Visit(child, childRect, UILayout.ToParent(child, rect) * toScreen, opacity, clip, inputBlocked, items);
        }
    }
}
