using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Graphics;
using Engine.Scene;
using Engine.UI.Text;
using Engine.UI.Widgets;
using TargetRush.Ui;
using ZANDREL;
using static TargetRush.Ui.Widgets;

namespace TargetRush.Lobby;

/// <summary>
/// The QR code panel: the game's page as a QR code texture, a button that copies its address to the
/// clipboard, and one that saves a screenshot into the data directory.
/// </summary>
public sealed class QrPanel
{
    /// <summary>The address the QR code carries.</summary>
    public const string Url = "https://www.zandrel.example/targetrush";

    private const int CodeSize = 256;

    // One code for the game's life: the renderer keeps a texture until it is destroyed, and the lobby is made
    // anew on every visit.
    private static Texture2D? codeTexture;

    private readonly Node shade;
    private readonly RawImage code;
    private readonly Label note;

    public QrPanel(Node root)
    {
        // As wide as the lobby's button row and as tall as from the title's top to the reward line's foot,
        // so it hides what it covers whole.
        shade = Dialog("QrDialog", root, new Vector2(760, 520), out var panel);
        Text("Heading", panel, Top, new Vector2(560, 60), new Vector2(0, 20), "Share the game", 36, Theme.Snow);
        code = Placed("Code", panel, Top, new Vector2(CodeSize, CodeSize), new Vector2(0, 84)).AddComponent<RawImage>();
        code.ReceivesInput = false;
        Text("Url", panel, Top, new Vector2(580, 36), new Vector2(0, 348), Url, 22, Theme.Mist);
        note = Text("Note", panel, Top, new Vector2(680, 36), new Vector2(0, 388), "", 20, Theme.Gold);
        note.Overflow = Engine.Graphics.Text.TextOverflow.Ellipsis;
        Button("Copy", panel, BottomLeft, new Vector2(200, 60), new Vector2(50, -26), "Copy URL", Theme.Snow, Copy, 24);
        Button("Screenshot", panel, Bottom, new Vector2(200, 60), new Vector2(0, -26), "Screenshot", Theme.Snow, Screenshot, 24);
        var close = Button("Close", panel, BottomRight, new Vector2(200, 60), new Vector2(-50, -26), "Close", Theme.Gold, shade.Hide, 24);
        Keys(shade, close, close);
    }

    public void Show()
    {
        code.Texture ??= codeTexture ??= MakeCode();
        note.Text = "";
        shade.ShowFront();
    }

    private static Texture2D MakeCode()
    {
        var texture = new Texture2D(CodeSize, CodeSize);
        texture.SetPixels32(AssemlbyInclude.Encode(Url, CodeSize, CodeSize));
        texture.Apply();
        return texture;
    }

    private void Copy()
    {
        Application.Clipboard.Text = Url;
        note.Text = "The address is on the clipboard.";
    }

    // Renders the screen through a camera of its own and keeps it as a PNG file.
    private void Screenshot()
    {
        var camera = new Node("ScreenshotCamera").AddComponent<Camera>();
        var shot = new Texture2D(Screen.Width, Screen.Height);
        try
        {
            shot.CaptureScreen(new Rect(0, 0, Screen.Width, Screen.Height));
        }
        finally
        {
            EngineObject.Destroy(camera.Node);
        }
        var folder = Path.Combine(Application.PersistentDataPath, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "targetrush-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png");
        File.WriteAllBytes(path, shot.EncodeToPng());
        // The full path would run out of the panel; the folder is the one the heading of the log line names.
        note.Text = "Saved " + Path.GetFileName(path);
        Log.Info("Screenshot saved to " + path);
    }
}
