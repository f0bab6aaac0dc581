using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Text;
using Engine.Scene;
using Engine.UI;
using static Engine.UI.UINodes;
using Engine.UI.Events;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Platform.Payments;

/// <summary>
/// The simulated payment page: a dimmed screen over everything with the order's summary and the
/// buttons "Pay" and "Cancel"; Enter pays, Escape leaves it like the back key. It answers once and goes away.
/// </summary>
public sealed class PaymentDialog : Component
{
    private static readonly Color Shade = new(0, 0, 0, 0.6f);
    private static readonly Color Panel = new(0.97f, 0.97f, 0.99f);
    private static readonly Color Ink = new(0.1f, 0.12f, 0.2f);
    private static readonly Color Accent = new(0f, 0.73f, 0.95f);
    private static readonly Color Quiet = new(0.8f, 0.82f, 0.86f);

    private Action<PaymentChoice, string>? answer;
    private string payparams = "";

    /// <summary>The "Pay" button's node.</summary>
    public Node PayButton { get; private set; } = null!;

    /// <summary>The "Cancel" button's node.</summary>
    public Node CancelButton { get; private set; } = null!;

    /// <summary>The label that shows the order's summary.</summary>
    public Label ParametersLabel { get; private set; } = null!;

    /// <summary>Shows the dialog over the current scene; <paramref name="answered"/> receives the choice once.</summary>
    public static PaymentDialog Show(string payparams, Action<PaymentChoice, string> answered)
    {
        var root = new Node("PaytmDialog");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = short.MaxValue;
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 0.5f;
        // Clicks need an event system; the dialog brings one when the scene has none.
        if (EventSystem.Current is null) root.AddComponent<EventSystem>();
        var dialog = root.AddComponent<PaymentDialog>();
        dialog.payparams = payparams;
        dialog.answer = answered;
        dialog.Build(root);
        return dialog;
    }

    private void Build(Node root)
    {
        // The shade takes every click outside the panel, so nothing behind the dialog reacts.
        var shade = Stretched("Shade", root);
        shade.AddFill(Shade);
        var panel = Placed("Panel", shade, new Vector2(0.5f, 0.5f), new Vector2(620, 400), Vector2.Zero);
        panel.AddFill(Panel);
        Placed("Title", panel, new Vector2(0.5f, 0), new Vector2(560, 60), new Vector2(0, 24)).AddLabel("Paytm", 34, Accent, HorizontalAlignment.Center);
        ParametersLabel = Placed("Parameters", panel, new Vector2(0.5f, 0), new Vector2(560, 200), new Vector2(0, 90)).AddLabel(OrderSummary.Describe(payparams), 22, Ink);
        ParametersLabel.VerticalAlignment = VerticalAlignment.Top;
        ParametersLabel.Wrap = true;
        ParametersLabel.Overflow = TextOverflow.Ellipsis;
        PayButton = Button(panel, "Pay", new Vector2(150, -30), Accent, PaymentChoice.Pay);
        CancelButton = Button(panel, "Cancel", new Vector2(-150, -30), Quiet, PaymentChoice.Cancel);
        var keys = root.AddComponent<Dialog>();
        keys.DefaultButton = PayButton;
        keys.OnCancel.AddListener(() => Close(PaymentChoice.Back));
    }

    private Node Button(Node panel, string caption, Vector2 offset, Color color, PaymentChoice choice)
    {
        var node = Placed(caption, panel, new Vector2(0.5f, 1), new Vector2(240, 64), offset);
        node.AddFill(color);
        node.AddComponent<Button>().OnClick.AddListener(() => Close(choice));
        Stretched("Text", node).AddLabel(caption, 26, Ink, HorizontalAlignment.Center);
        return node;
    }

    private void Close(PaymentChoice choice)
    {
        var answered = answer;
        if (answered is null) return;
        answer = null;
        Destroy(Node);
        answered(choice, payparams);
    }
}
