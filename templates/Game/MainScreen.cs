/*
 * Builds the main scene in two stages: Canvas makes the bare root when the scene is created, and
 * Open, called by Start_Main once the root can be found by path, fills it with widgets. Open gets
 * each widget's node from Placed and lets Text turn some of them into labels. The tap count lives
 * in a local that the button's handler captures, so it starts at zero at each Open.
 */
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Assets;
using Engine.Graphics;
using Engine.Graphics.Text;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;
using ZANDREL.ATween.Core;
using Tween = ZANDREL.ATween.ATween;

namespace ZandrelGame;

/// <summary>The main scene: a greeting, the coin from the bundle "main.ab", and a button that counts taps with a little pop.</summary>
public static class MainScreen
{
    public const string Greeting = "Hello from ZandrelGame";
    public const string Bundle = "main.ab";

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The scene's root node "/Canvas": a canvas that scales a 1280 × 720 layout to the window.</summary>
    public static Node Canvas()
    {
        // SceneStart looks this node up as "/Canvas" and throws MissingNodeException without it,
        // so the name must change in both places.
        var root = new Node("Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 0.5f;
        return root;
    }

    public static void Open(Node canvas)
    {
        // Far larger than the 1280 × 720 layout, to leave margin for windows of other shapes.
        var background = Placed("Background", canvas, new Vector2(4000, 4000), Vector2.Zero).AddComponent<Image>();
        background.Color = new Color(0.08f, 0.1f, 0.16f);

        var greeting = Text(Placed("Greeting", canvas, new Vector2(1100, 120), new Vector2(0, -160)), Greeting, 72);
        var coin = Placed("Coin", canvas, new Vector2(96, 96), new Vector2(0, -30)).AddComponent<Image>();
        coin.Sprite = LoadCoin();
        coin.ReceivesInput = false;
        // Without a sprite the coin's node is switched off, and the rest of the scene still opens.
        coin.Node.SetActive(coin.Sprite is not null);

        var taps = 0;
        var button = Placed("Tap", canvas, new Vector2(320, 80), new Vector2(0, 90));
        button.AddComponent<Image>().Color = new Color(0.98f, 0.75f, 0.2f);
        button.AddComponent<Button>();
        var caption = Text(Placed("Text", button, new Vector2(320, 80), Vector2.Zero), "Tap", 34);
        caption.Color = new Color(0.08f, 0.1f, 0.16f);
        button.OnButtonClick(() =>
        {
            taps++;
            caption.Text = "Taps: " + taps.ToString(CultureInfo.InvariantCulture);
            Tween.ATStartNew(coin.Node);
            // Jumps to 1.4 times the size and returns to exactly 1 within 0.4 seconds, so repeated
            // taps do not add up.
            Tween.ATScale(coin.Node, new Vector3(1.4f, 1.4f, 1), Vector3.One, 0.4f, Ease.OutBack);
        });

        Text(Placed("Server", canvas, new Vector2(1200, 30), new Vector2(0, 320)), "Game server " + ServerAddress.Load(), 18);
        Tween.ATStartNew(greeting.Node);
        Tween.ATAlpha(greeting.Node, 0f, 1f, 0.8f, Ease.EaseOut);
    }

    private static Node Placed(string name, Node parent, Vector2 size, Vector2 offset)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectLayout>().Place(Center, size, offset);
        return node;
    }

    private static Label Text(Node node, string text, int size)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        // The button's caption covers its whole 320 × 80 area, so a label that took input would
        // stand between the tap and the button.
        label.ReceivesInput = false;
        return label;
    }

    /// <summary>
    /// Only an unreadable bundle becomes null here, which Open answers by hiding the coin; other
    /// exceptions reach the caller.
    /// </summary>
    private static Sprite? LoadCoin()
    {
        try
        {
            return LoadAB.LoadAssetInPath<Sprite>(Bundle, "Assets/Data/main/Textures/coin.png");
        }
        catch (AssetBundleException e)
        {
            Log.Warning($"The bundle {Bundle} cannot be read ({e.Message}).");
            return null;
        }
    }
}
