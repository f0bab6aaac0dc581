using Engine.Loop;
using Engine.Scene;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// Marks a node as a dialog for the keyboard, a focus scope: while it is the topmost dialog shown,
/// Enter presses its default button, Escape its cancel button (or raises <see cref="OnCancel"/> when
/// it has none), and Tab moves the focus only among its own widgets.
/// </summary>
public sealed class Dialog : Component, IFocusScope
{
    // The shown scopes the dialog joined when it was enabled.
    private FocusScopeStack? shownIn;

    /// <summary>The button Enter presses when no other widget has the keyboard focus.</summary>
    public Node? DefaultButton { get; set; }

    /// <summary>The button Escape presses.</summary>
    public Node? CancelButton { get; set; }

    /// <summary>Raised by Escape when the dialog has no cancel button.</summary>
    public UIEvent OnCancel { get; } = new();

    /// <summary>The running player's dialog shown last that is still shown, or null.</summary>
    public static Dialog? Top => Player.CurrentOrNull?.UI.FocusScopes.TopOf<Dialog>();

    /// <summary>What Enter does without a focused widget: presses the default button while it is alive and active.</summary>
    public void Submit()
    {
        if (DefaultButton is { } button && button.IsAlive() && button.ActiveInHierarchy) EventSystem.SendClick(button);
    }

    /// <summary>What Escape does: presses the cancel button, or raises <see cref="OnCancel"/>.</summary>
    public void Cancel()
    {
        if (CancelButton is { } cancel && cancel.IsAlive()) EventSystem.SendClick(cancel);
        else OnCancel.Invoke();
    }

    /// <summary>Puts the dialog on top of the shown dialogs.</summary>
    protected override void OnEnable()
    {
        shownIn = Player.Current.UI.FocusScopes;
        shownIn.Show(this);
    }

    /// <summary>Takes the dialog out of the shown dialogs.</summary>
    protected override void OnDisable()
    {
        shownIn?.Hide(this);
        shownIn = null;
    }
}
