using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Text;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace TargetRush.Ui;

/// <summary>Builds the game's widgets on the engine's canvas: laid out for 1280 × 720 and scaled to the window.</summary>
public static class Widgets
{
    /// <summary>Anchors of a parent's rectangle; (0, 0) is its top-left corner.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>The scene's root node "/Canvas": a canvas that scales the 1280 × 720 layout to the window.</summary>
    public static Node Canvas()
    {
        var root = new Node("Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 0.5f;
        return root;
    }

    public static Node Stretched(string name, Node parent, float inset = 0)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectLayout>().Stretch(inset, inset, inset, inset);
        return node;
    }

    /// <summary>A node of a fixed size whose <paramref name="anchor"/> point (also its pivot) sits at the same point of the parent, moved by <paramref name="offset"/>.</summary>
    public static Node Placed(string name, Node parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectLayout>().Place(anchor, size, offset);
        return node;
    }

    /// <summary>A plain coloured rectangle.</summary>
    public static Image Fill(Node node, Color color)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A rounded panel (the bundle's nine-sliced sprite), or a plain rectangle without the bundle.</summary>
    public static Image Panel(Node node, Color color)
    {
        var image = Fill(node, color);
        if (GameArt.Panel is { } sprite)
        {
            image.Sprite = sprite;
            image.Sliced = true;
        }
        return image;
    }

    public static Label Text(Node node, string text, int size, Color color, HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.HorizontalAlignment = alignment;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.ReceivesInput = false;
        return label;
    }

    /// <summary>A label on a new node of a fixed size.</summary>
    public static Label Text(string name, Node parent, Vector2 anchor, Vector2 size, Vector2 offset, string text, int fontSize, Color color, HorizontalAlignment alignment = HorizontalAlignment.Center) =>
        Text(Placed(name, parent, anchor, size, offset), text, fontSize, color, alignment);

    /// <summary>
    /// A rounded button with a caption: lighter under the pointer, darker while pressed, faded when
    /// not interactable; <paramref name="onClick"/> is its only listener.
    /// </summary>
    public static Node Button(string name, Node parent, Vector2 anchor, Vector2 size, Vector2 offset, string caption, Color color, UIAction onClick, int fontSize = 28)
    {
        var node = Placed(name, parent, anchor, size, offset);
        Panel(node, color);
        var button = node.AddComponent<Button>();
        button.Colors = new SelectableColors(
            new Color(0.86f, 0.86f, 0.86f),
            Color.White,
            new Color(0.62f, 0.62f, 0.62f),
            new Color(0.5f, 0.5f, 0.5f, 0.5f));
        Text(Stretched("Text", node), caption, fontSize, Theme.Night);
        node.OnButtonClick(() =>
        {
            Sounds.Click();
            onClick();
        });
        return node;
    }

    /// <summary>
    /// A full-screen dimmed layer that catches clicks, with a centred rounded panel of <paramref name="size"/>;
    /// both hidden. It is a dialog for the keyboard too: see <see cref="Keys"/>.
    /// </summary>
    public static Node Dialog(string name, Node parent, Vector2 size, out Node panel)
    {
        var shade = Stretched(name, parent);
        Fill(shade, Theme.Shade);
        shade.AddComponent<Engine.UI.Widgets.Dialog>();
        panel = Placed("dlg", shade, Center, size, Vector2.Zero);
        Panel(panel, Theme.Panel);
        Fill(Placed("stripe", panel, Top, new Vector2(size.X - 40, 6), new Vector2(0, 0)), Theme.Gold);
        shade.Hide();
        return shade;
    }

    /// <summary>The buttons Enter (<paramref name="defaultButton"/>) and Escape (<paramref name="cancelButton"/>) press while the dialog is on top.</summary>
    public static void Keys(Node dialog, Node? defaultButton, Node cancelButton)
    {
        var keys = dialog.GetComponent<Engine.UI.Widgets.Dialog>()!;
        keys.DefaultButton = defaultButton;
        keys.CancelButton = cancelButton;
    }
}
