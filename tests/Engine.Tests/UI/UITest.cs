using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Software;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

/// <summary>A player with a 200 × 100 screen, a fresh software device and a canvas.</summary>
public abstract class UITest : PlayerTest
{
    protected UITest()
        : this(new SoftwareDevice())
    {
    }

    private UITest(SoftwareDevice device)
        : base(device)
    {
        Device = device;
        Player.Screen.SetSize(ScreenWidth, ScreenHeight);
        CanvasNode = new Node("Canvas");
        Canvas = CanvasNode.AddComponent<Canvas>();
    }

    protected const int ScreenWidth = 200;
    protected const int ScreenHeight = 100;

    protected SoftwareDevice Device { get; }

    protected Node CanvasNode { get; }

    protected Canvas Canvas { get; }

    /// <summary>A child node with a rectangle of <paramref name="size"/> whose top-left corner is at <paramref name="topLeft"/> of the parent.</summary>
    protected static Node Box(string name, Node parent, Vector2 topLeft, Vector2 size)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectLayout>().Place(Vector2.Zero, size, topLeft);
        return node;
    }

    /// <summary>A box with a plain-colour image.</summary>
    protected static Image ColorBox(string name, Node parent, Vector2 topLeft, Vector2 size, Color color)
    {
        var image = Box(name, parent, topLeft, size).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>Renders the screen and reads it back.</summary>
    protected Texture2D RenderScreen()
    {
        Camera.RenderScreen();
        var shot = new Texture2D(Screen.Width, Screen.Height);
        RenderTexture.Active = null;
        shot.ReadPixels(new RectInt(0, 0, Screen.Width, Screen.Height), 0, 0);
        return shot;
    }

    /// <summary>A 180 × 30 input field at <paramref name="topLeft"/> holding <paramref name="text"/>, its label inset by 4.</summary>
    protected InputField TextField(string text, Vector2 topLeft)
    {
        var background = ColorBox("field", CanvasNode, topLeft, new Vector2(180, 30), Color.White);
        var field = background.Node.AddComponent<InputField>();
        var label = new Node("Text", background.Node).AddComponent<Label>();
        label.Layout.Stretch(4, 4, 4, 4);
        field.TextComponent = label;
        field.Text = text;
        return field;
    }

    /// <summary>Holds <paramref name="keys"/> down together for one frame.</summary>
    protected void Keys(params Key[] keys)
    {
        foreach (var key in keys) Player.Input.PressKey(key);
        Frame();
        foreach (var key in keys) Player.Input.ReleaseKey(key);
    }

    protected void Click(Vector2 position)
    {
        Player.Input.MovePointer(position);
        Player.Input.PressButton(Engine.Input.PointerButton.Left);
        Player.Input.ReleaseButton(Engine.Input.PointerButton.Left);
        Frame();
    }
}
