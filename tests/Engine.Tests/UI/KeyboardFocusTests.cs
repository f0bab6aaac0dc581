/*
 * Drives the keyboard through Keys, or through single presses and releases where several must fall
 * into one frame, and reads the result from EventSystem.Current.Selected, Dialog.Top and recorded
 * clicks. DialogWithButtons builds a dialog whose two buttons only write down their names, so a
 * test can tell which dialog a key reached. Stepper is a widget that holds the keys for itself,
 * used to check when a dialog goes without them. Dialogs enter and leave the player's focus scopes
 * as they are shown and hidden.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Input;
using Engine.Loop;
using Engine.Scene;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

/// <summary>The keyboard: focus moves among focusable widgets within the topmost focus scope; Enter, Space and Escape go to the scope unless the focused widget takes them.</summary>
public sealed class KeyboardFocusTests : UITest
{
    [Fact]
    public void A_widget_of_its_own_takes_the_keys_while_it_holds_them_and_the_dialog_gets_them_after()
    {
        var (dialog, presses) = DialogWithButtons(CanvasNode);
        var stepper = ColorBox("stepper", dialog.Node, new Vector2(0, 40), new Vector2(40, 20), Color.White).Node.AddComponent<Stepper>();
        var cancels = 0;
        // Without a cancel button, Escape raises OnCancel and is counted there, apart from the
        // button presses.
        dialog.CancelButton = null;
        dialog.OnCancel.AddListener(() => cancels++);

        Keys(Key.Tab);
        Keys(Key.Tab);
        // The stepper comes after "ok" and "cancel", so the third Tab reaches it and makes it hold
        // the keys.
        Keys(Key.Tab);
        Assert.Same(stepper.Node, EventSystem.Current!.Selected);
        Assert.True(stepper.Holding);

        Keys(Key.Up);
        Keys(Key.Enter);
        Keys(Key.Space);
        // One step each for Up, Enter and Space. The empty list below shows that Enter did not
        // also press the dialog's default button.
        Assert.Equal(3, stepper.Value);
        Assert.Empty(presses);

        Keys(Key.Escape);
        Assert.False(stepper.Holding);
        // The Escape that ends the holding is used up by it, although Holding is already false
        // when the frame ends. Only the next Escape reaches the dialog.
        Assert.Equal(0, cancels);
        Keys(Key.Escape);
        Assert.Equal(1, cancels);
        // The stepper is still selected but no longer holds the keys, so Enter clicks it and again
        // passes the default button by.
        Keys(Key.Enter);
        Assert.Equal(1, stepper.Clicks);
        Assert.Empty(presses);
    }

    [Fact]
    public void Tab_stays_in_the_topmost_dialog_and_closing_it_gives_the_keys_back_to_the_one_below()
    {
        // Belongs to neither dialog, so Tab must not visit it.
        ColorBox("outside", CanvasNode, new Vector2(150, 0), new Vector2(40, 20), Color.White).Node.AddComponent<Button>();
        var (lower, lowerPresses) = DialogWithButtons(Box("lower", CanvasNode, Vector2.Zero, new Vector2(100, 100)));
        var (upper, upperPresses) = DialogWithButtons(Box("upper", CanvasNode, new Vector2(0, 50), new Vector2(100, 50)));
        var visited = new List<string>();
        // Three presses over two buttons, so the last one shows that the focus wraps round inside
        // the upper dialog.
        for (var i = 0; i < 3; i++)
        {
            Keys(Key.Tab);
            visited.Add(EventSystem.Current!.Selected!.Parent!.Name + "/" + EventSystem.Current.Selected.Name);
        }

        Assert.Equal(["upper/ok", "upper/cancel", "upper/ok"], visited);
        Keys(Key.Escape);
        Assert.Equal(["cancel"], upperPresses);

        // The cancel button only records its press and closes nothing, so the dialog is hidden by
        // hand.
        upper.Node.SetActive(false);
        Assert.Same(lower, Dialog.Top);
        Assert.Equal(1, Player.Current.UI.FocusScopes.Count);
        // With nothing selected, Enter has no widget to click and goes to the default button of
        // the dialog now on top.
        EventSystem.Current!.Selected = null;
        Keys(Key.Enter);
        Assert.Equal(["ok"], lowerPresses);
    }

    [Theory]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.RightShift)]
    public void A_shift_tab_chord_typed_within_one_frame_moves_back(Key shift)
    {
        foreach (var (name, x) in new[] { ("a", 0f), ("b", 50f), ("c", 100f) }) ColorBox(name, CanvasNode, new Vector2(x, 0), new Vector2(40, 20), Color.White).Node.AddComponent<Button>();
        Keys(Key.Tab);
        Assert.Equal("a", EventSystem.Current!.Selected!.Name);

        // Down and up again before the frame reads them: the Shift is read with the Tab it came with.
        var input = Player.Input;
        input.PressKey(shift);
        input.PressKey(Key.Tab);
        input.ReleaseKey(Key.Tab);
        input.ReleaseKey(shift);
        // Each press carries the modifiers held down just before it: none for the Shift itself,
        // Shift for the Tab. Reading the keys held at the frame would miss the Shift, which is up
        // again by then.
        Assert.Equal([new KeyPress(shift, KeyModifiers.None), new KeyPress(Key.Tab, KeyModifiers.Shift)], input.KeyPresses);
        Frame();

        // Back from the first button wraps round to the last.
        Assert.Equal("c", EventSystem.Current.Selected!.Name);
    }

    [Fact]
    public void An_alt_enter_chord_typed_within_one_frame_is_left_to_the_window()
    {
        var (_, presses) = DialogWithButtons(CanvasNode);

        Player.Input.PressKey(Key.LeftAlt);
        Player.Input.PressKey(Key.Enter);
        Player.Input.ReleaseKey(Key.Enter);
        Player.Input.ReleaseKey(Key.LeftAlt);
        Frame();

        // A plain Enter would press the default button "ok" here, so the empty list shows that the
        // Alt held with it was noticed.
        Assert.Empty(presses);
    }

    [Fact]
    public void Dialogs_shown_again_go_on_top_and_hidden_ones_are_passed_over()
    {
        var scopes = Player.Current.UI.FocusScopes;
        var first = Box("first", CanvasNode, Vector2.Zero, new Vector2(10, 10)).AddComponent<Dialog>();
        var second = Box("second", CanvasNode, Vector2.Zero, new Vector2(10, 10)).AddComponent<Dialog>();
        Assert.Same(second, Dialog.Top);

        // Hiding and showing again moves the first dialog above the second, which was added later.
        first.Node.SetActive(false);
        first.Node.SetActive(true);
        Assert.Same(first, Dialog.Top);

        first.Enabled = false;
        Assert.Same(second, Dialog.Top);
        scopes.Hide(second);
        // Hiding a dialog that is already hidden must change nothing: the count below ends at 0.
        scopes.Hide(second);
        Assert.Null(Dialog.Top);
        Assert.Equal(0, scopes.Count);
    }

    /// <summary>
    /// Puts the dialog on the parent node itself and both buttons directly under it. Each turn of
    /// the loop has its own name variable, so each listener records its own button.
    /// </summary>
    private static (Dialog Dialog, List<string> Presses) DialogWithButtons(Node parent)
    {
        var dialog = parent.AddComponent<Dialog>();
        var presses = new List<string>();
        foreach (var (name, x) in new[] { ("ok", 0f), ("cancel", 50f) })
        {
            var button = ColorBox(name, parent, new Vector2(x, 0), new Vector2(40, 20), Color.White).Node.AddComponent<Button>();
            button.OnClick.AddListener(() => presses.Add(name));
        }
        dialog.DefaultButton = MissingNodeException.Find(parent, "ok");
        dialog.CancelButton = MissingNodeException.Find(parent, "cancel");
        return (dialog, presses);
    }

    /// <summary>
    /// A widget the event system has never heard of: Tab onto it makes it hold the keys, then Up,
    /// Enter and Space each step its value and Escape lets the keys go; it counts its clicks.
    /// </summary>
    private sealed class Stepper : Selectable, IPointerClickHandler
    {
        public int Value { get; private set; }

        public int Clicks { get; private set; }

        public bool Holding { get; private set; }

        /// <summary>
        /// True only between the keyboard focus and Escape. This is how the widget says that the
        /// keys are its own and not the scope's.
        /// </summary>
        public override bool TakesKeys => Holding;

        public override void OnKeyboardFocus() => Holding = true;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;

        /// <summary>
        /// Escape is tested first, so a frame with both Escape and Up lets go without stepping. The
        /// value rises by at most one per frame, even if two of the step keys are pressed together.
        /// </summary>
        protected override void OnUpdate()
        {
            base.OnUpdate();
            if (!Holding) return;
            var input = Player.Current.Input;
            if (input.WasKeyPressed(Key.Escape)) Holding = false;
            else if (input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space)) Value++;
        }
    }
}
