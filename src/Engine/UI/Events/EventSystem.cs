using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Scene;

namespace Engine.UI.Events;

/// <summary>
/// Delivers pointer events to UI nodes in the player's input phase. It hit-tests the pointer
/// against the graphics that receive input (the topmost, drawn last, first; graphics under a
/// group that does not block input and outside masks are skipped) and sends enter and exit to the
/// changed nodes of the hovered chain, and down, up, click, begin drag, drag, end drag and scroll
/// to the nearest node, from the hit one upward, that handles each kind. It follows the left
/// button; a press that turns into a drag does not click. From the keyboard, Tab and Shift+Tab
/// move the focus between the interactable <see cref="IFocusable"/> widgets (of the topmost
/// <see cref="IFocusScope"/> when one is shown), Enter or Space presses the focused widget (else
/// Enter submits the scope) and Escape cancels the scope; a focused widget that takes the keys
/// itself gets Enter, Space and Escape instead.
/// </summary>
public sealed partial class EventSystem : Component
{
    private readonly List<UIDrawItem> items = [];
    private readonly List<Node> hoveredChain = [];
    private readonly PointerEventData pointer;
    private Node? clickTarget;
    private Node? dragTarget;

    // The player the system runs in while enabled: its UI lists and its input phase.
    private Player? runningIn;

    /// <summary>An event system with its own pointer record; it delivers events while enabled.</summary>
    public EventSystem() => pointer = new PointerEventData(this);

    /// <summary>The running player's event system that delivers events: the one enabled last; null when none runs.</summary>
    public static EventSystem? Current => Player.CurrentOrNull?.UI.EventSystem;

    /// <summary>Pixels the pointer must move with the button down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The node of the widget last pressed (buttons, fields, sliders), or null after a press on nothing.</summary>
    public Node? Selected { get; set; }

    /// <summary>Whether the focus was last moved with the keyboard: the selected widget then shows the focus mark.</summary>
    public bool ShowsFocus { get; private set; }

    /// <summary>The colour of the focus mark drawn around the selected widget.</summary>
    public Graphics.Color FocusColor { get; set; } = new(0.35f, 0.8f, 1f);

    /// <summary>The node of the topmost graphic under the pointer after the last input phase.</summary>
    public Node? Hovered => pointer.Hovered;

    /// <summary>
    /// Delivers a synthetic click to <paramref name="node"/>: a new record of the current event
    /// system (none when no system runs) goes to the click handlers of the node itself.
    /// </summary>
    public static void SendClick(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var data = new PointerEventData(Current) { Pressed = node, Hovered = node, Button = PointerButton.Left };
        Execute<IPointerClickHandler>(node, h => h.OnPointerClick(data));
    }

    /// <summary>The topmost graphic under a screen point that receives input, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        Tree.Collect(items);
        try
        {
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item.Graphic.ReceivesInput && !item.InputBlocked && item.Contains(screenPoint)) return item.Graphic;
            }
            return null;
        }
        finally
        {
            items.Clear();
        }
    }

    /// <summary>Starts delivering events, in the input phase of each frame; the last one enabled is <see cref="Current"/>.</summary>
    protected override void OnEnable()
    {
        runningIn = Player.Current;
        runningIn.UI.EventSystems.Add(this);
        runningIn.InputPhase += Process;
    }

    /// <summary>Stops delivering events.</summary>
    protected override void OnDisable()
    {
        if (runningIn is null) return;
        runningIn.UI.EventSystems.Remove(this);
        runningIn.InputPhase -= Process;
        runningIn = null;
    }

    // The UI of the player the system runs in; the running player's while it is disabled.
    private UITree Tree => (runningIn ?? Player.Current).UI.Tree;

    private void Process()
    {
        if (runningIn is not { } player || player.UI.EventSystem != this) return;
        var input = player.Input;
        // Each press and release is taken where it happened, in order: several clicks within one
        // frame all land, each on what was under the pointer at its moment.
        foreach (var button in input.ButtonEvents)
        {
            if (button.Button != PointerButton.Left) continue;
            var at = MoveTo(button.Position, input.PointerPresent);
            if (button.IsDown) Press(at);
            else Release(at);
        }
        var hit = MoveTo(input.PointerPosition, input.PointerPresent);
        if (input.WheelDelta != Vector2.Zero && hit is not null)
        {
            pointer.ScrollDelta = input.WheelDelta;
            ExecuteUpward<IScrollHandler>(hit, h => h.OnScroll(pointer));
            pointer.ScrollDelta = Vector2.Zero;
        }
        HandleKeys(input);
    }

    /// <summary>Moves the pointer record to a screen point: hover and drag follow; returns the node hit there.</summary>
    private Node? MoveTo(Vector2 position, bool present)
    {
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        var hit = present ? HitTest(position)?.Node : null;
        UpdateHover(hit);
        Drag();
        return hit;
    }

    private void UpdateHover(Node? hit)
    {
        if (hit == pointer.Hovered && ChainIsCurrent(hit)) return;
        var newChain = new List<Node>();
        for (var n = hit; n is not null; n = n.Parent) newChain.Add(n);
        foreach (var old in hoveredChain)
        {
            if (!newChain.Contains(old) && old.IsAlive()) Execute<IPointerExitHandler>(old, h => h.OnPointerExit(pointer));
        }
        pointer.Hovered = hit;
        for (var i = newChain.Count - 1; i >= 0; i--)
        {
            if (!hoveredChain.Contains(newChain[i])) Execute<IPointerEnterHandler>(newChain[i], h => h.OnPointerEnter(pointer));
        }
        hoveredChain.Clear();
        hoveredChain.AddRange(newChain);
    }

    private bool ChainIsCurrent(Node? hit)
    {
        var i = 0;
        for (var n = hit; n is not null; n = n.Parent, i++)
        {
            if (i >= hoveredChain.Count || hoveredChain[i] != n) return false;
        }
        return i == hoveredChain.Count;
    }

    private void Press(Node? hit)
    {
        pointer.Button = PointerButton.Left;
        pointer.PressPosition = pointer.Position;
        pointer.IsDragging = false;
        pointer.Used = false;
        ShowsFocus = false;
        Selected = hit is null ? null : FindFocusable(hit)?.Node;
        if (hit is null)
        {
            pointer.Pressed = null;
            return;
        }
        var down = ExecuteUpward<IPointerDownHandler>(hit, h => h.OnPointerDown(pointer));
        clickTarget = FindHandlerNode<IPointerClickHandler>(hit);
        pointer.Pressed = down ?? clickTarget;
        dragTarget = FindHandlerNode<IDragHandler>(hit);
        pointer.Dragged = dragTarget;
    }

    private void Drag()
    {
        if (dragTarget is null) return;
        if (!dragTarget.IsAlive()) { dragTarget = null; return; }
        if (!pointer.IsDragging)
        {
            if (Vector2.Distance(pointer.Position, pointer.PressPosition) < DragThreshold) return;
            pointer.IsDragging = true;
            Execute<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(pointer));
        }
        if (pointer.Delta != Vector2.Zero) Execute<IDragHandler>(dragTarget, h => h.OnDrag(pointer));
    }

    private void Release(Node? hit)
    {
        var pressed = pointer.Pressed;
        if (pressed.IsAlive()) Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(pointer));
        if (!pointer.IsDragging && clickTarget.IsAlive() && hit is not null && FindHandlerNode<IPointerClickHandler>(hit) == clickTarget)
        {
            Execute<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(pointer));
        }
        if (pointer.IsDragging && dragTarget.IsAlive()) Execute<IEndDragHandler>(dragTarget, h => h.OnEndDrag(pointer));
        pointer.IsDragging = false;
        pointer.Pressed = null;
        pointer.Dragged = null;
        clickTarget = null;
        dragTarget = null;
    }

    /// <summary>Runs the handlers of the nearest node, from <paramref name="start"/> upward, that has one; returns that node.</summary>
    private static Node? ExecuteUpward<T>(Node start, Action<T> call) where T : class
    {
        var node = FindHandlerNode<T>(start);
        if (node is not null) Execute(node, call);
        return node;
    }

    private static Node? FindHandlerNode<T>(Node start) where T : class
    {
        for (var n = start; n is not null; n = n.Parent)
        {
            if (HasHandler<T>(n)) return n;
        }
        return null;
    }

    private static bool HasHandler<T>(Node node) where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        }
        return false;
    }

    private static void Execute<T>(Node node, Action<T> call) where T : class
    {
        foreach (var component in node.Components.ToArray())
        {
            if (component is T handler && component.IsActiveAndEnabled) call(handler);
        }
    }
}
