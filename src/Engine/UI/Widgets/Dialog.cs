using Engine.Scene;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// Marks a node as a dialog for the keyboard: while it is the topmost dialog shown, Enter presses
/// its default button, Escape its cancel button (or raises <see cref="OnCancel"/> when it has none),
/// and Tab moves the focus only among its own widgets.
/// </summary>
public sealed class Dialog : Component
{
    private static readonly List<Dialog> Shown = [];

    /// <summary>The button Enter presses when no other widget has the keyboard focus.</summary>
    public Node? DefaultButton { get; set; }

    /// <summary>The button Escape presses.</summary>
    public Node? CancelButton { get; set; }

    /// <summary>Raised by Escape when the dialog has no cancel button.</summary>
    public UIEvent OnCancel { get; } = new();

    /// <summary>The dialog shown last that is still shown, or null.</summary>
    public static Dialog? Top
    {
        get
        {
            for (var i = Shown.Count - 1; i >= 0; i--)
            {
                if (Shown[i].IsActiveAndEnabled) return Shown[i];
            }
            return null;
        }
    }

    /// <summary>What Escape does: presses the cancel button, or raises <see cref="OnCancel"/>.</summary>
    public void Cancel()
    {
        if (CancelButton is { } cancel && cancel.IsAlive()) Events.EventSystem.SendClick(cancel);
        else OnCancel.Invoke();
    }

    /// <summary>Puts the dialog on top of the shown dialogs.</summary>
    protected override void OnEnable()
    {
        Shown.Remove(this);
        Shown.Add(this);
    }

    /// <summary>Takes the dialog out of the shown dialogs.</summary>
    protected override void OnDisable() => Shown.Remove(this);
}
