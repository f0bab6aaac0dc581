using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Text;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Text;
using static Engine.UI.UINodes;

/// <summary>
/// The panel a development build shows when reloaded game code fails to start: a dimmed screen over
/// whatever the failed start left (the last scene or nothing), the heading and the error's first line.
/// It survives a scene load the failed start may have asked for, and goes with the next reload.
/// </summary>
internal static class ReloadErrorPanel
{
    /// <summary>The name of the panel's root node.</summary>
    public const string NodeName = "ReloadError";

    /// <summary>The panel's heading.</summary>
    public const string Heading = "The new game code failed to start";

    private static readonly Color Shade = new(0.06f, 0.08f, 0.14f, 0.88f);
    private static readonly Color Panel = new(0.36f, 0.09f, 0.11f, 1);
    private static readonly Color Snow = new(0.95f, 0.98f, 0.93f, 1);

    /// <summary>Shows <paramref name="error"/> on the panel, making the panel if it is not there.</summary>
    public static void Show(string error)
    {
        var root = Node.FindPath("/" + NodeName);
        if (root is null || root.IsDestroyPending) root = Build();
        Node.FindPath($"/{NodeName}/Panel/Error")!.GetComponent<Label>()!.Text = error;
    }

    private static Node Build()
    {
        var root = new Node(NodeName);
        root.SurviveSceneLoads();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = short.MaxValue;
        Stretched("Shade", root).AddFill(Shade);
        var panel = Placed("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(1000, 260), Vector2.Zero);
        panel.AddFill(Panel);
        Placed("Heading", panel, new Vector2(0.5f, 0), new Vector2(920, 60), new Vector2(0, 36)).AddLabel(Heading, 34, Snow, HorizontalAlignment.Center);
        var error = Placed("Error", panel, new Vector2(0.5f, 0), new Vector2(920, 120), new Vector2(0, 110)).AddLabel("", 24, Snow, HorizontalAlignment.Center);
        error.Wrap = true;
        return root;
    }
}
