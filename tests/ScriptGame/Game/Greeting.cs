using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Text;
using Engine.Loop;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Widgets;
using ZANDREL.ATween.Core;
using static Engine.UI.UINodes;
using Tween = ZANDREL.ATween.ATween;

namespace ZANDREL.Game;

/// <summary>A first screen as a game makes it: a greeting that fades in over 0.8 s, a line read from JSON and a button whose click handler is script code.</summary>
public static class Greeting
{
    public const string Scene = "Greeting";
    public const float FadeSeconds = 0.8f;

    public static void Load()
    {
        Player.Current.Scenes.Register(Scene, _ => Canvas());
        Player.Current.Scenes.LoadScene(Scene);
    }

    public static void Open()
    {
        var canvas = Node.FindPath("/Canvas")!;
        Stretched("Background", canvas).AddFill(new Color(0.08f, 0.1f, 0.16f));
        var greeting = Placed("Greeting", canvas, new Vector2(0.5f, 0.5f), new Vector2(1100, 120), new Vector2(0, -160));
        greeting.AddLabel("Hello", 72, Color.White, HorizontalAlignment.Center);
        // Read from JSON as a game reads its server's address.
        var server = Json.Read(Json.Write("127.0.0.1", 18481));
        Placed("Server", canvas, new Vector2(0.5f, 0.5f), new Vector2(1200, 30), new Vector2(0, 320)).AddLabel("Game server " + server, 18, Color.White, HorizontalAlignment.Center);
        var taps = 0;
        var button = Placed("Tap", canvas, new Vector2(0.5f, 0.5f), new Vector2(320, 80), new Vector2(0, 90));
        button.AddFill(Color.White);
        button.AddComponent<Button>();
        button.OnButtonClick(() =>
        {
            taps++;
            Tween.ATStartNew(button);
            Tween.ATScale(button, new Vector3(1.4f, 1.4f, 1), Vector3.One, 0.4f, Ease.OutBack);
        });
        Tween.ATStartNew(greeting);
        Tween.ATAlpha(greeting, 0f, 1f, FadeSeconds, Ease.EaseOut);
    }

    private static Node Canvas()
    {
        var root = new Node("Canvas");
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280, 720);
        return root;
    }
}
