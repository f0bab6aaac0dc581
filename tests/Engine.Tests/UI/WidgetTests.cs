/*
 * Runs the standard widgets through simulated pointer, wheel and keyboard input and checks their
 * state and the events they raise. A test builds its widgets at known places on the 200 × 100
 * canvas, queues input, lets a frame process it and compares values worked out from those places.
 * Click and Keys run the frame themselves; tests that need several inputs in one frame, or a
 * button held over several, call Player.Input and Frame directly. Listeners collect into lists, so
 * a missing event and a surplus one both fail.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Input;
using Engine.Scene;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

public sealed class WidgetTests : UITest
{
    [Fact]
    public void A_toggle_flips_on_click_and_reports_its_new_state()
    {
        var image = ColorBox("toggle", CanvasNode, new Vector2(10, 10), new Vector2(20, 20), Color.White);
        var toggle = image.Node.AddComponent<Toggle>();
        var check = ColorBox("check", image.Node, Vector2.Zero, new Vector2(20, 20), Color.Black);
        toggle.Checkmark = check;
        // Fixes the starting state without raising an event. The listener is added afterwards, so
        // the list holds only what the clicks and the setter cause.
        toggle.SetIsOnWithoutNotify(false);
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);

        Click(new Vector2(15, 15));
        Assert.True(check.Enabled);
        Click(new Vector2(15, 15));
        // The second click has already turned it off, so setting the same value must not be
        // reported: two entries, not three.
        toggle.IsOn = false;

        Assert.Equal([true, false], states);
        Assert.False(check.Enabled);
    }

    [Fact]
    public void Toggles_of_a_group_turn_each_other_off()
    {
        var group = CanvasNode.AddComponent<ToggleGroup>();
        var first = ColorBox("a", CanvasNode, new Vector2(0, 0), new Vector2(20, 20), Color.White).Node.AddComponent<Toggle>();
        var second = ColorBox("b", CanvasNode, new Vector2(30, 0), new Vector2(20, 20), Color.White).Node.AddComponent<Toggle>();
        first.Group = group;
        second.Group = group;
        first.IsOn = true;

        Click(new Vector2(35, 5));
        // The first click turns the second toggle on and the first one off. Clicking the active
        // toggle again must leave it on, since a group does not let its active toggle be clicked
        // off.
        Click(new Vector2(35, 5));

        Assert.False(first.IsOn);
        Assert.True(second.IsOn);
        Assert.Same(second, group.ActiveToggle);
    }

    [Fact]
    public void Tab_reaches_buttons_toggles_sliders_and_fields_in_order_and_the_arrows_move_a_focused_slider()
    {
        ColorBox("button", CanvasNode, new Vector2(0, 0), new Vector2(40, 20), Color.White).Node.AddComponent<Button>();
        var toggle = ColorBox("toggle", CanvasNode, new Vector2(50, 0), new Vector2(20, 20), Color.White).Node.AddComponent<Toggle>();
        var slider = ColorBox("slider", CanvasNode, new Vector2(80, 0), new Vector2(100, 10), Color.Gray).Node.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var field = TextField("");
        // Moves the field below the others. At its default place, 180 × 30 at (10, 10), it would
        // overlap them.
        field.Node.GetComponent<RectLayout>()!.Place(Vector2.Zero, new Vector2(100, 30), new Vector2(0, 50));
        var events = Engine.UI.Events.EventSystem.Current!;
        var visited = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Keys(Key.Tab);
            visited.Add(events.Selected!.Name);
        }
        Assert.Equal(["button", "toggle", "slider", "field"], visited);
        Assert.True(field.IsFocused);

        // Tab tapped twice within one frame: down, up, down.
        Player.Input.PressKey(Key.Tab);
        Player.Input.ReleaseKey(Key.Tab);
        Player.Input.PressKey(Key.Tab);
        Frame();
        Player.Input.ReleaseKey(Key.Tab);
        // Both taps count although they share a frame: from the field round to the button, then on
        // to the toggle.
        Assert.Equal("toggle", events.Selected!.Name);
        // The second press comes without a release in between, so it is no new press and the focus
        // moves one step, to the slider. The Tab after it goes on to the field, from which Shift
        // and Tab lead back to the slider.
        Keys(Key.Tab, Key.Tab);
        Keys(Key.Tab);

        Keys(Key.LeftShift, Key.Tab);
        Assert.Same(slider.Node, events.Selected);
        Keys(Key.Right);
        Keys(Key.Right);
        Keys(Key.Left);
        // In whole numbers from 0 an arrow moves the value by 1: 1, 2, then back to 1.
        Assert.Equal(1f, slider.Value);
        Keys(Key.LeftShift, Key.Tab);
        Keys(Key.Space);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_slider_takes_the_value_under_the_pointer_and_reports_it()
    {
        var track = ColorBox("slider", CanvasNode, new Vector2(20, 40), new Vector2(100, 10), Color.Gray);
        var slider = track.Node.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var fillArea = Box("fill area", track.Node, Vector2.Zero, new Vector2(100, 10));
        var fill = new Node("fill", fillArea).AddComponent<RectLayout>();
        // With no size of its own, the fill is sized by its anchors alone, and those are what the
        // slider moves.
        fill.SizeDelta = Vector2.Zero;
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The track runs from x 20 to 120, so 95 is 75 of 100 along it and gives 7.5. In the same
        // way 45 gives 2.5, and 300 lies beyond the end and is held at 10.
        Player.Input.MovePointer(new Vector2(95, 45));
        Player.Input.PressButton(PointerButton.Left);
        Frame();
        Player.Input.MovePointer(new Vector2(45, 45));
        Frame();
        Player.Input.MovePointer(new Vector2(300, 45));
        // The move and the release share a frame, and the last position must still be taken before
        // the drag ends.
        Player.Input.ReleaseButton(PointerButton.Left);
        Frame();

        Assert.Equal([7.5f, 2.5f, 10f], values);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
        // 3.4 is rounded to 3, and the fill's right anchor is the value's share of the range: 3 of
        // 10.
        Assert.Equal(new Vector2(0.3f, 1), fill.AnchorMax);
    }

    [Fact]
    public void A_scroll_view_moves_its_content_by_drag_and_wheel_within_bounds()
    {
        var view = ColorBox("view", CanvasNode, new Vector2(0, 0), new Vector2(100, 50), Color.White);
        var scroll = view.Node.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        // Content of 200 in a view of 50 leaves 150 to scroll, so its y runs from 0 at the top to
        // -150 at the end.
        var content = Box("content", view.Node, Vector2.Zero, new Vector2(100, 200)).GetComponent<RectLayout>()!;
        scroll.Content = content;
        var item = ColorBox("item", content.Node, new Vector2(0, 0), new Vector2(100, 40), Color.Red).Node.AddComponent<Button>();
        var clicked = 0;
        item.OnClick.AddListener(() => clicked++);

        Player.Input.MovePointer(new Vector2(50, 35));
        Player.Input.PressButton(PointerButton.Left);
        Frame();
        // A drag from y 35 to 5 takes the content along by 30, to -30.
        Player.Input.MovePointer(new Vector2(50, 5));
        Player.Input.ReleaseButton(PointerButton.Left);
        Frame();
        Assert.Equal(-30f, content.AnchoredPosition.Y);
        // The item has moved with the content and is under the pointer at both the press and the
        // release. No click may come of it, because the press turned into a drag.
        Assert.Equal(0, clicked);
        // 30 of the 150 that can be scrolled.
        Assert.Equal(0.2f, scroll.NormalizedPosition.Y, 3);

        // Far more than is left to scroll, so the content stops at the end. The same amount the
        // other way stops at 0.
        Player.Input.Scroll(new Vector2(0, -20));
        Frame();
        Assert.Equal(-150f, content.AnchoredPosition.Y);
        Player.Input.Scroll(new Vector2(0, 20));
        Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y);

        scroll.NormalizedPosition = new Vector2(0, 1);
        Assert.Equal(-150f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void An_input_field_takes_typing_at_the_caret_and_submits_on_enter()
    {
        var background = ColorBox("field", CanvasNode, new Vector2(10, 10), new Vector2(150, 30), Color.White);
        var field = background.Node.AddComponent<InputField>();
        var label = new Node("Text", background.Node).AddComponent<Label>();
        label.Layout.Stretch(4, 4, 4, 4);
        field.TextComponent = label;
        var placeholder = new Node("Placeholder", background.Node).AddComponent<Label>();
        placeholder.Text = "Name";
        field.Placeholder = placeholder;
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);

        Click(new Vector2(20, 20));
        Assert.True(field.IsFocused);
        // The placeholder goes with the focus, before anything has been typed.
        Assert.False(placeholder.Enabled);
        Player.Input.Type("helo");
        Frame();
        // Moves the caret from 4 to 3, so the "l" typed next turns "helo" into "hello" and leaves
        // the caret at 4. The key is let go only after the frame, and a frame passes before the
        // typing so that the move comes first.
        Player.Input.PressKey(Key.Left);
        Frame();
        Player.Input.ReleaseKey(Key.Left);
        Player.Input.Type("l");
        Frame();
        Assert.Equal("hello", field.Text);
        Assert.Equal(4, field.CaretPosition);
        Assert.Equal("hello", label.Text);

        Player.Input.PressKey(Key.Enter);
        Frame();

        Assert.Equal(["hello"], submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void An_input_field_loses_focus_when_pressed_elsewhere_and_filters_its_content()
    {
        var background = ColorBox("field", CanvasNode, new Vector2(10, 10), new Vector2(150, 30), Color.White);
        var field = background.Node.AddComponent<InputField>();
        field.TextComponent = new Node("Text", background.Node).AddComponent<Label>();
        field.ContentType = InputContentType.Integer;
        field.CharacterLimit = 4;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        Click(new Vector2(20, 20));
        Player.Input.Type("-12a345");
        Frame();
        Click(new Vector2(190, 90));

        // The "a" is dropped as no part of an integer and does not count towards the limit of 4,
        // so "-", "1", "2" and "3" fit and "4" and "5" are cut.
        Assert.Equal("-123", field.Text);
        Assert.False(field.IsFocused);
        // Losing the focus ends the edit once, with the filtered text.
        Assert.Equal(["-123"], ended);
    }

    private InputField TextField(string text) => TextField(text, new Vector2(10, 10));

    [Fact]
    public void Shift_and_arrows_select_and_typing_cut_copy_and_paste_work_on_the_selection()
    {
        var field = TextField("hello world");
        field.Focus();
        Frame();

        // Focusing leaves the caret at the end, 11, so five steps select index 6 to 11.
        Keys(Key.LeftShift, Key.Left);
        Keys(Key.LeftShift, Key.Left);
        Keys(Key.LeftShift, Key.Left);
        Keys(Key.LeftShift, Key.Left);
        Keys(Key.LeftShift, Key.Left);
        Assert.Equal("world", field.SelectedText);
        Keys(Key.LeftControl, Key.C);
        Assert.Equal("world", Engine.App.Application.Clipboard.Text);
        // Copying leaves the selection in place, so the typed text replaces "world" and is not
        // added after it.
        Player.Input.Type("there");
        Frame();
        Assert.Equal("hello there", field.Text);
        Assert.Equal("", field.SelectedText);

        // The caret stands at the end after typing, so Shift and Home select the whole text, which
        // is then cut to the clipboard.
        Keys(Key.LeftShift, Key.Home);
        Assert.Equal("hello there", field.SelectedText);
        Keys(Key.LeftControl, Key.X);
        Assert.Equal("", field.Text);
        Assert.Equal("hello there", Engine.App.Application.Clipboard.Text);
        // Pastes what was cut, which gives Control and A a text to select and Backspace a
        // selection to delete in one press.
        Keys(Key.LeftControl, Key.V);
        Keys(Key.LeftControl, Key.A);
        Assert.Equal("hello there", field.SelectedText);
        Keys(Key.Backspace);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Dragging_across_the_text_selects_it()
    {
        var field = TextField("abcdefgh");
        var label = field.TextComponent!;
        var layout = label.GetTextLayout();
        var origin = label.Layout.ScreenRect.Position;
        // The screen point of the gap before the character at index, halfway down the label. The
        // layout is taken once, which holds as long as the text does not change during the drag.
        Vector2 At(int index) => origin + new Vector2(layout.CaretPosition(index).X, label.Layout.Rect.Height / 2);

        Player.Input.MovePointer(At(1));
        Player.Input.PressButton(PointerButton.Left);
        Frame();
        // From the gap at 1 to the gap at 6 lie the characters 1 to 5, "bcdef". The press, the
        // move and the release each get a frame of their own.
        Player.Input.MovePointer(At(6));
        Frame();
        Player.Input.ReleaseButton(PointerButton.Left);
        Frame();

        Assert.True(field.IsFocused);
        Assert.Equal("bcdef", field.SelectedText);
    }

    [Fact]
    public void A_password_field_shows_stars()
    {
        var background = ColorBox("field", CanvasNode, new Vector2(10, 10), new Vector2(150, 30), Color.White);
        var field = background.Node.AddComponent<InputField>();
        var label = new Node("Text", background.Node).AddComponent<Label>();
        field.TextComponent = label;
        field.ContentType = InputContentType.Password;

        field.Text = "secret";
        Frame();

        // One star for each of the six characters, while the field keeps the real text.
        Assert.Equal("******", label.Text);
        Assert.Equal("secret", field.Text);
    }

    [Fact]
    public void A_dropdown_opens_its_list_and_takes_the_picked_option()
    {
        var box = ColorBox("dropdown", CanvasNode, new Vector2(10, 10), new Vector2(100, 20), Color.White);
        var dropdown = box.Node.AddComponent<Dropdown>();
        dropdown.CaptionText = new Node("Label", box.Node).AddComponent<Label>();
        dropdown.ItemHeight = 20;
        dropdown.Options.AddRange([new DropdownOption("Red"), new DropdownOption("Green"), new DropdownOption("Blue")]);
        // The options are added straight to the list, so the caption is brought up to date by
        // hand.
        dropdown.RefreshShownValue();
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);

        Click(new Vector2(20, 20));
        Assert.True(dropdown.IsExpanded);
        // The box ends at y 30 and the rows below it are 20 high, so y 55 falls in the second, 50
        // to 70: index 1, "Green".
        Click(new Vector2(20, 55));
        Frame();

        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], values);
        Assert.Equal("Green", dropdown.CaptionText.Text);
        Assert.Null(CanvasNode.FindChild("Dropdown List"));

        Click(new Vector2(20, 20));
        // Pressing away from the open list closes it without a pick, so the value stays at 1.
        Click(new Vector2(190, 95));
        Frame();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
    }
}
