using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Text;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// The loading scene "PreLoading": a canvas laid out for 1280 × 720 and scaled to the window,
/// with the title, the version label, the status line over the progress bar, the new-version
/// dialog and the <see cref="Preload"/> component.
/// </summary>
public static class LoadingScreen
{
    /// <summary>Name of the first scene.</summary>
    public const string SceneName = "PreLoading";

    private static readonly Color Night = Hex("#101A2E");
    private static readonly Color Band = Hex("#16233F");
    private static readonly Color Snow = Hex("#F1FAEE");
    private static readonly Color Mist = Hex("#8D99AE");
    private static readonly Color Gold = Hex("#E9C46A");
    private static readonly Color Slate = Hex("#26334D");
    private static readonly Color Panel = Hex("#243354");
    private static readonly Color Dim = new(0, 0, 0, 0.65f);

    /// <summary>Fills the scene: the root node "/Canvas" and every node the loading screen uses below it.</summary>
    public static void Build(Engine.Scene.Scene scene)
    {
        // During a load the scene being built is the active one: new root nodes land in it.
        _ = scene;
        var root = new Node("Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 0.5f;

        Fill(Stretched("Background", root), Night);
        Fill(Placed("Band", root, new Vector2(0.5f, 0.5f), new Vector2(4000, 300), new Vector2(0, -70)), Band);

        var loading = Stretched("Pn_loading", root);
        var title = Text(Placed("title", loading, new Vector2(0.5f, 0.5f), new Vector2(1000, 130), new Vector2(0, -100)), "ZANDREL", 104, Snow);
        title.HorizontalAlignment = HorizontalAlignment.Center;
        Fill(Placed("accent", loading, new Vector2(0.5f, 0.5f), new Vector2(180, 5), new Vector2(0, -8)), Gold);
        var version = Text(Placed("vertxt", loading, new Vector2(1, 1), new Vector2(700, 30), new Vector2(-28, -20)), "", 18, Mist);
        version.HorizontalAlignment = HorizontalAlignment.Right;

        var group = Placed("probargroup", loading, new Vector2(0.5f, 1), new Vector2(760, 84), new Vector2(0, -96));
        var status = Text(Placed("probartxt", group, new Vector2(0.5f, 0), new Vector2(760, 40), Vector2.Zero), "", 24, Snow);
        status.HorizontalAlignment = HorizontalAlignment.Center;
        status.Overflow = TextOverflow.Ellipsis;
        var track = Placed("probarbg", group, new Vector2(0.5f, 1), new Vector2(760, 18), Vector2.Zero);
        Fill(track, Slate);
        var bar = Fill(Stretched("probar", track, inset: 4), Gold);
        bar.Fill = ImageFill.LeftToRight;
        bar.FillAmount = 0;

        BuildUpdateDialog(root);
        root.AddComponent<Preload>();
    }

    // The new-version dialog: a dimmed screen that catches clicks, a panel, its message and its button.
    private static void BuildUpdateDialog(Node root)
    {
        var shade = Stretched("Pn_up", root);
        Fill(shade, Dim);
        var dialog = Placed("dlg", shade, new Vector2(0.5f, 0.5f), new Vector2(640, 320), Vector2.Zero);
        Fill(dialog, Panel);
        Fill(Placed("stripe", dialog, new Vector2(0.5f, 0), new Vector2(640, 6), Vector2.Zero), Gold);
        var message = Text(Placed("Text", dialog, new Vector2(0.5f, 0), new Vector2(560, 170), new Vector2(0, 40)), "", 28, Snow);
        message.HorizontalAlignment = HorizontalAlignment.Center;
        message.VerticalAlignment = VerticalAlignment.Middle;
        message.Wrap = true;

        var button = Placed("btup", dialog, new Vector2(0.5f, 1), new Vector2(260, 64), new Vector2(0, -36));
        Fill(button, Gold);
        button.AddComponent<Button>();
        var caption = Text(Stretched("Text", button), "Update", 26, Night);
        caption.HorizontalAlignment = HorizontalAlignment.Center;
        caption.VerticalAlignment = VerticalAlignment.Middle;
        caption.ReceivesInput = false;
    }

    private static Node Stretched(string name, Node parent, float inset = 0)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectLayout>().Stretch(inset, inset, inset, inset);
        return node;
    }

    /// <summary>A node of a fixed size whose <paramref name="anchor"/> point (also its pivot) sits at the same point of the parent, moved by <paramref name="offset"/>.</summary>
    private static Node Placed(string name, Node parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectLayout>().Place(anchor, size, offset);
        return node;
    }

    private static Image Fill(Node node, Color color)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static Label Text(Node node, string text, int size, Color color)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.ReceivesInput = false;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }

    private static Color Hex(string text) => Color.TryParseHex(text, out var color) ? color : throw new ArgumentException($"Not a colour: {text}", nameof(text));
}
