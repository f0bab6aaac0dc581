using System.Numerics;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI.Layout;
using Engine.UI.Widgets;
using TargetRush.Play.Messages;
using TargetRush.Ui;
using ZANDREL.ATween.Core;
using Sequence = ZANDREL.ATweenN.ATween;

namespace TargetRush.Play;

/// <summary>
/// One target on the play area: the bundle's target prefab placed at the server's position, popping
/// in, its life bar running down, and gone when its life is over or when the server scored it.
/// </summary>
public sealed class TargetView
{
    private readonly Image? life;
    private readonly Action<TargetView> expired;
    private readonly float shown;
    private readonly float lifetime;

    public TargetView(Node area, TargetShown target, Vector2 at, Action<TargetView> clicked, Action<TargetView> expired)
    {
        Id = target.id;
        this.expired = expired;
        shown = Time.Seconds;
        lifetime = (float)target.life;
        Node = GameArt.TargetPrefab?.Instantiate(area) ?? PlainTarget(area);
        Node.Name = "Target" + target.id;
        Position = at;
        var layout = Node.GetOrAddComponent<RectLayout>();
        layout.AnchorMin = at;
        layout.AnchorMax = at;
        layout.Pivot = Widgets.Center;
        layout.AnchoredPosition = Vector2.Zero;
        life = Node.FindChildComponent<Image>("Life");

        Node.OnButtonClick(() =>
        {
            // Waits for the server's verdict without running out.
            Node.UIEventDisable();
            Node.StopTimer();
            clicked(this);
        });
        Sequence.ATStartNew(Node);
        Sequence.ATSetScale(Node, new Vector3(0.2f, 0.2f, 1));
        Sequence.ATScaleTo(Node, Vector3.One, 0.25f, Ease.OutBack);
        Sequence.ATEndClear(Node);
        Node.SetFrameCountDown(RunDown);
    }

    public int Id { get; }

    public Node Node { get; }

    /// <summary>Where the target stands, as a fraction of the play area (y downward).</summary>
    public Vector2 Position { get; }

    /// <summary>The server counted the hit: the target bursts and goes.</summary>
    public void Burst()
    {
        Node.StopTimer();
        Sequence.ATStartNew(Node);
        Sequence.ATScaleTo(Node, new Vector3(1.5f, 1.5f, 1), 0.25f, Ease.EaseOut);
        Sequence.ATAlphaBlend(Node, 1, 0, Ease.EaseOut);
        Sequence.ATEndDestory(Node);
    }

    /// <summary>Too late or not counted: the target shrinks away.</summary>
    public void Vanish()
    {
        Node.StopTimer();
        Shrink();
    }

    private void Shrink()
    {
        Node.UIEventDisable();
        Sequence.ATStartNew(Node);
        Sequence.ATScaleTo(Node, new Vector3(0.1f, 0.1f, 1), 0.2f, Ease.EaseIn);
        Sequence.ATEndDestory(Node);
    }

    // Once a frame: the life bar shows the time left; at its end the target vanishes.
    private bool RunDown()
    {
        var left = 1 - (Time.Seconds - shown) / lifetime;
        if (life is not null) life.FillAmount = Math.Clamp(left, 0, 1);
        if (left > 0) return true;
        Shrink();
        expired(this);
        return false;
    }

    private static Node PlainTarget(Node area)
    {
        var node = Widgets.Placed("Target", area, Widgets.Center, new Vector2(104, 104), Vector2.Zero);
        Widgets.Panel(node, Theme.Red);
        node.AddComponent<Button>();
        return node;
    }
}
