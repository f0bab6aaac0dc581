using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Text;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Widgets;
using static Engine.UI.UINodes;

/// <summary>
/// The loading scene "PreLoading": a canvas laid out for 1280 × 720 and scaled to the window,
/// with the title, the version label, the status line over the progress bar, the stall line under it, the new-version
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

        Stretched("Background", root).AddFill(Night);
        Placed("Band", root, new Vector2(0.5f, 0.5f), new Vector2(4000, 300), new Vector2(0, -70)).AddFill(Band);

        var loading = Stretched("Pn_loading", root);
        Placed("title", loading, new Vector2(0.5f, 0.5f), new Vector2(1000, 130), new Vector2(0, -100)).AddLabel("ZANDREL", 104, Snow, HorizontalAlignment.Center);
        Placed("accent", loading, new Vector2(0.5f, 0.5f), new Vector2(180, 5), new Vector2(0, -8)).AddFill(Gold);
        Placed("vertxt", loading, new Vector2(1, 1), new Vector2(700, 30), new Vector2(-28, -20)).AddLabel("", 18, Mist, HorizontalAlignment.Right);

        var group = Placed("probargroup", loading, new Vector2(0.5f, 1), new Vector2(760, 84), new Vector2(0, -96));
        var status = Placed("probartxt", group, new Vector2(0.5f, 0), new Vector2(760, 40), Vector2.Zero).AddLabel("", 24, Snow, HorizontalAlignment.Center);
        status.Overflow = TextOverflow.Ellipsis;
        var track = Placed("probarbg", group, new Vector2(0.5f, 1), new Vector2(760, 18), Vector2.Zero);
        track.AddFill(Slate);
        var bar = Stretched("probar", track, inset: 4).AddFill(Gold);
        bar.Fill = ImageFill.LeftToRight;
        bar.FillAmount = 0;
        // Under the bar: what a download that has gone quiet waits for, empty while bytes flow.
        Placed("stalltxt", loading, new Vector2(0.5f, 1), new Vector2(760, 34), new Vector2(0, -56)).AddLabel("", 20, Gold, HorizontalAlignment.Center).Overflow = TextOverflow.Ellipsis;

        BuildUpdateDialog(root);
        root.AddComponent<Preload>();
    }

    // The new-version dialog: a dimmed screen that catches clicks, a panel, its message and its button.
    private static void BuildUpdateDialog(Node root)
    {
        var shade = Stretched("Pn_up", root);
        shade.AddFill(Dim);
        var dialog = Placed("dlg", shade, new Vector2(0.5f, 0.5f), new Vector2(640, 320), Vector2.Zero);
        dialog.AddFill(Panel);
        Placed("stripe", dialog, new Vector2(0.5f, 0), new Vector2(640, 6), Vector2.Zero).AddFill(Gold);
        var message = Placed("Text", dialog, new Vector2(0.5f, 0), new Vector2(560, 170), new Vector2(0, 40)).AddLabel("", 28, Snow, HorizontalAlignment.Center);
        message.Wrap = true;

        var button = Placed("btup", dialog, new Vector2(0.5f, 1), new Vector2(260, 64), new Vector2(0, -36));
        button.AddFill(Gold);
        button.AddComponent<Button>();
        Stretched("Text", button).AddLabel("Update", 26, Night, HorizontalAlignment.Center);
        // Enter presses the button, as a click does.
        shade.AddComponent<Dialog>().DefaultButton = button;
    }

    private static Color Hex(string text) => Color.TryParseHex(text, out var color) ? color : throw new ArgumentException($"Not a colour: {text}", nameof(text));
}
