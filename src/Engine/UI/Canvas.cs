using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Graphics;
using Engine.Loop;
using Engine.Scene;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A screen-space canvas: the root of a UI tree, whose rectangle is the screen. With a
/// <see cref="ReferenceResolution"/> the tree is laid out at that size and scaled to the screen,
/// keeping its proportions; without one it is laid out in points, scaled by the display's
/// <see cref="Screen.ContentScale"/>. Creating the first canvas also creates the event system (on the
/// canvas's node) when none is running. The player's <see cref="UIState"/> keeps the enabled canvases.
/// </summary>
public sealed class Canvas : Component
{
    // The UI state the canvas was enabled in, so it leaves the list it joined.
    private UIState? enabledIn;

    /// <summary>Canvases draw in rising sort order, later-enabled ones above for equal orders.</summary>
    public int SortOrder { get; set; }

    /// <summary>The layout size the UI was designed for (1280 × 720 for the shell's and the sample's canvases); zero lays out in points.</summary>
    public Vector2 ReferenceResolution { get; set; }

    /// <summary>With a reference resolution: 0 scales by width, 1 by height, between them a blend of both.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return Screen.ContentScale;
            var byWidth = MathF.Log2(Screen.Width / ReferenceResolution.X);
            var byHeight = MathF.Log2(Screen.Height / ReferenceResolution.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2, byWidth + (byHeight - byWidth) * match);
        }
    }

    /// <summary>The canvas's rectangle in canvas units: the screen divided by the scale factor.</summary>
    public Rect CanvasRect
    {
        get
        {
            var scale = ScaleFactor;
            return new Rect(0, 0, Screen.Width / scale, Screen.Height / scale);
        }
    }

    /// <summary>The running player's enabled root canvases in draw order; none while no player runs.</summary>
    public static IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            if (Player.CurrentOrNull?.UI is not { } ui) return [];
            var roots = new List<Canvas>(ui.EnabledCanvases.Count);
            CollectRootCanvases(ui, roots);
            return roots;
        }
    }

    /// <summary>Fills <paramref name="roots"/> with the enabled root canvases of <paramref name="ui"/> in draw order, allocating nothing once it has room.</summary>
    internal static void CollectRootCanvases(UIState ui, List<Canvas> roots)
    {
        roots.Clear();
        foreach (var canvas in ui.EnabledCanvases)
        {
            if (IsRootCanvas(canvas.Node, out _)) roots.Add(canvas);
        }
        // Insertion sort: stable, so equal sort orders keep their enable order.
        for (var i = 1; i < roots.Count; i++)
        {
            var canvas = roots[i];
            var j = i - 1;
            for (; j >= 0 && roots[j].SortOrder > canvas.SortOrder; j--) roots[j + 1] = roots[j];
            roots[j + 1] = canvas;
        }
    }

    /// <summary>True when the node carries an enabled canvas and no ancestor does.</summary>
    internal static bool IsRootCanvas(Node node, [NotNullWhen(true)] out Canvas? canvas)
    {
        canvas = node.GetComponent<Canvas>();
        if (canvas is null || !canvas.IsActiveAndEnabled) return false;
        for (var up = node.Parent; up is not null; up = up.Parent)
        {
            if (up.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
        }
        return true;
    }

    /// <summary>Adds an event system to the node when none is running, so the canvas receives pointer events.</summary>
    protected override void OnCreate()
    {
        if (EventSystem.Current is null) Node.AddComponent<EventSystem>();
    }

    /// <summary>Adds the canvas to those that are drawn and take input; the player's cameras draw the canvases from then on.</summary>
    protected override void OnEnable()
    {
        var player = Player.Current;
        enabledIn = player.UI;
        enabledIn.EnabledCanvases.Add(this);
        player.Rendering.ContentDrawer ??= enabledIn.Renderer.Draw;
    }

    /// <summary>Takes the canvas out of those that are drawn and take input.</summary>
    protected override void OnDisable()
    {
        enabledIn?.EnabledCanvases.Remove(this);
        enabledIn = null;
    }
}
