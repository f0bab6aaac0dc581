using Engine.Scene;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// Base of the widgets the pointer operates (button, toggle, slider, field, dropdown): tracks
/// hover and press and tints its target graphic with the colour of its state. The keyboard focus
/// rests on it; a widget that handles keys of its own says so through <see cref="TakesKeys"/>.
/// </summary>
public abstract class Selectable : Component, IFocusable, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? targetGraphic;

    /// <summary>Whether the widget reacts to the pointer; a non-interactable widget shows the disabled colour.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; the first graphic of the node unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic.IsAlive() ? targetGraphic : targetGraphic = Node.GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    /// <summary>The tints of the target graphic for each state.</summary>
    public SelectableColors Colors { get; set; } = SelectableColors.Default;

    /// <summary>Whether the pointer is over the widget.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>Whether the widget is held down by the pointer.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable, active and enabled, and not made non-interactable by a group above.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && OpacityGroup.AllowsInteraction(Node);

    /// <summary>Whether the widget, while it has the focus, handles Enter, Space and Escape itself; none does unless it says so.</summary>
    public virtual bool TakesKeys => false;

    /// <summary>Called when Tab or Shift+Tab moves the keyboard focus onto the widget; does nothing unless the widget overrides it.</summary>
    public virtual void OnKeyboardFocus()
    {
    }

    /// <summary>Marks the widget hovered.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    /// <summary>Marks the widget no longer hovered.</summary>
    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    /// <summary>Marks the widget pressed, when it is interactable.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable) IsPressed = true;
    }

    /// <summary>Marks the widget no longer pressed.</summary>
    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    /// <summary>Tints the target graphic for the current state.</summary>
    protected override void OnUpdate() => ApplyTint();

    /// <summary>Tints the target graphic for the current state.</summary>
    protected override void OnEnable() => ApplyTint();

    /// <summary>Clears the hovered and pressed states and gives the target graphic its normal tint.</summary>
    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        if (TargetGraphic is { } graphic) graphic.StateTint = Colors.Normal;
    }

    private void ApplyTint()
    {
        if (TargetGraphic is not { } graphic) return;
        graphic.StateTint = !IsInteractable ? Colors.Disabled : IsPressed ? Colors.Pressed : IsHovered ? Colors.Hover : Colors.Normal;
    }
}
