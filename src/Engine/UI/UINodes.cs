using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Text;
using Engine.Scene;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Engine.UI;

/// <summary>Shorthands for building UI trees in code: laid-out nodes, filled rectangles and labels.</summary>
public static class UINodes
{
    /// <summary>A child that covers its parent, less <paramref name="inset"/> pixels on every side.</summary>
    public static Node Stretched(string name, Node parent, float inset = 0)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectLayout>().Stretch(inset, inset, inset, inset);
        return node;
    }

    /// <summary>A child of a fixed size whose <paramref name="anchor"/> point (also its pivot) sits at the same point of the parent, moved by <paramref name="offset"/>.</summary>
    public static Node Placed(string name, Node parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectLayout>().Place(anchor, size, offset);
        return node;
    }

    /// <summary>Fills the node's rectangle with a colour.</summary>
    public static Image AddFill(this Node node, Color color)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A label centred vertically in the node's rectangle that lets clicks through to what lies behind.</summary>
    public static Label AddLabel(this Node node, string text, int size, Color color, HorizontalAlignment alignment = HorizontalAlignment.Left)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.ReceivesInput = false;
        label.HorizontalAlignment = alignment;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }
}
