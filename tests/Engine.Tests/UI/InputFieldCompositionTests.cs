/*
 * Checks how an InputField shows and commits text composed through an input method.
 * TextInput.Compose stands for the input method's unfinished text and Player.Input.Type for its
 * commit; both are queued and take effect on the field at the next Frame. The tests compare two
 * strings: field.Text, which changes on commit, and the label's Text, which also includes the
 * composition. Caret, underline and highlight positions are checked against the label's own text
 * layout. The later tests cover what happens to a composition when the focus moves.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

public sealed class InputFieldCompositionTests : UITest
{
    /// <summary>
    /// Shared by the fields that Field creates, so with two fields it also records the order in
    /// which they changed.
    /// </summary>
    private readonly List<string> changes = [];

    private TextInput TextInput => Player.Input.TextInput;

    /// <summary>
    /// The listener is added after TextField has set the text, so the initial text is not recorded
    /// as a change.
    /// </summary>
    private InputField Field(string text, Vector2 topLeft)
    {
        var field = TextField(text, topLeft);
        field.OnValueChanged.AddListener(changes.Add);
        return field;
    }

    /// <summary>
    /// Focusing puts the caret at the end, so it is walked back one Left per frame: "abcd" with
    /// caret 2 takes two presses. The recorded changes are cleared last, so a test sees only its
    /// own.
    /// </summary>
    private InputField FocusedField(string text, int caret)
    {
        var field = Field(text, new Vector2(10, 10));
        field.Focus();
        Frame();
        for (var i = text.Length; i > caret; i--) Keys(Key.Left);
        changes.Clear();
        return field;
    }

    /// <summary>
    /// The caret, selection and underline are images found under the label's node. A missing one
    /// ends the test with a null reference.
    /// </summary>
    private static Image Part(InputField field, string name) => field.TextComponent!.Node.Find(name)!.GetComponent<Image>()!;

    /// <summary>
    /// The index counts characters of the shown text, composition included, and the result is in
    /// the label's own coordinates.
    /// </summary>
    private static float CaretX(InputField field, int index) => field.TextComponent!.GetTextLayout().CaretPosition(index).X;

    /// <summary>Two fields: "한" is composed in the first, then the second is pressed.</summary>
    private (InputField First, InputField Second) FieldsWithACompositionLeftInTheFirst()
    {
        var first = Field("one", new Vector2(10, 10));
        var second = Field("two", new Vector2(10, 50));
        // The first field covers x 10 to 190 and y 10 to 40. Pressing near its right edge, beyond
        // the short text, puts the caret after "one".
        Click(new Vector2(185, 20));
        TextInput.Compose("한");
        Frame();
        // Lands in the second field, which covers y 50 to 80, while the composition is still open.
        // No commit has been typed at this point.
        Click(new Vector2(185, 60));
        return (first, second);
    }

    [Fact]
    public void A_composition_is_shown_underlined_at_the_caret_and_only_its_commit_changes_the_text()
    {
        var field = FocusedField("abcd", caret: 2);

        TextInput.Compose("하");
        Frame();
        // Each Compose replaces the one before it, so "한" is shown and not "하한".
        TextInput.Compose("한");
        Frame();

        Assert.Equal("ab한cd", field.TextComponent!.Text);
        Assert.Equal("abcd", field.Text);
        Assert.Empty(changes);
        var underline = Part(field, "Composition");
        Assert.True(underline.Enabled);
        // The composed syllable takes up shown index 2 to 3, so the underline starts at caret
        // position 2, is one character wide, and the caret stands at its end.
        Assert.Equal(CaretX(field, 2), underline.Layout.AnchoredPosition.X, 3);
        Assert.Equal(CaretX(field, 3) - CaretX(field, 2), underline.Layout.SizeDelta.X, 3);
        Assert.Equal(CaretX(field, 3), Part(field, "Caret").Layout.AnchoredPosition.X, 3);

        // A commit is the typed text followed by an empty composition. Both come before the frame,
        // so the text goes in once and is reported as one change.
        Player.Input.Type("한");
        TextInput.Compose("");
        Frame();

        Assert.Equal("ab한cd", field.Text);
        Assert.Equal("ab한cd", field.TextComponent.Text);
        Assert.Equal(3, field.CaretPosition);
        Assert.Equal(["ab한cd"], changes);
        Assert.False(underline.Enabled);
    }

    [Fact]
    public void A_cancelled_composition_leaves_the_text_as_it_was()
    {
        var field = FocusedField("abcd", caret: 2);

        TextInput.Compose("かんじ");
        Frame();
        // An empty composition with no typed text before it is a cancel: nothing was committed, so
        // the text, caret and change list stay as they were.
        TextInput.Compose("");
        Frame();

        Assert.Equal("abcd", field.TextComponent!.Text);
        Assert.Equal("abcd", field.Text);
        Assert.Equal(2, field.CaretPosition);
        Assert.Empty(changes);
        Assert.False(Part(field, "Composition").Enabled);
    }

    [Fact]
    public void A_syllable_committed_as_the_next_one_begins_goes_in_and_the_new_one_is_shown_after_it()
    {
        var field = FocusedField("", caret: 0);

        TextInput.Compose("한");
        Frame();
        Player.Input.Type("한");
        // The commit and the next composition reach the field in one frame. The typed text has to
        // go in first, so that the new composition starts after it, at index 1, and the caret is
        // shown at 2.
        TextInput.Compose("ㄱ");
        Frame();

        Assert.Equal("한", field.Text);
        Assert.Equal("한ㄱ", field.TextComponent!.Text);
        Assert.Equal(CaretX(field, 2), Part(field, "Caret").Layout.AnchoredPosition.X, 3);
        Assert.Equal(["한"], changes);
    }

    [Fact]
    public void A_composition_takes_the_place_of_the_selection_and_its_commit_replaces_it()
    {
        var field = FocusedField("hello world", caret: 11);
        // Five steps left from 11 select index 6 to 11.
        for (var i = 0; i < 5; i++) Keys(Key.LeftShift, Key.Left);
        Assert.Equal("world", field.SelectedText);

        TextInput.Compose("世界");
        Frame();
        // Only the shown text loses the selected word. The field's text keeps it until the commit,
        // so a cancel could still bring it back.
        Assert.Equal("hello 世界", field.TextComponent!.Text);
        Assert.Equal("hello world", field.Text);
        Assert.False(Part(field, "Selection").Enabled);

        Player.Input.Type("世界");
        TextInput.Compose("");
        Frame();
        Assert.Equal("hello 世界", field.Text);
        Assert.Equal("", field.SelectedText);
        Assert.Equal(["hello 世界"], changes);
    }

    [Fact]
    public void The_caret_sits_at_the_input_methods_cursor_and_its_marked_part_is_highlighted()
    {
        var field = FocusedField("ab", caret: 1);

        // The composition has 7 characters and goes in at index 1. Its cursor, 3, is therefore
        // shown at 1 + 3 = 4, and the 4 marked characters run from 4 to 8, just before the "b".
        TextInput.Compose("かんじへんかん", cursor: 3, selectionLength: 4);
        Frame();

        Assert.Equal("aかんじへんかんb", field.TextComponent!.Text);
        Assert.Equal(CaretX(field, 4), Part(field, "Caret").Layout.AnchoredPosition.X, 3);
        var marked = Part(field, "Selection");
        Assert.True(marked.Enabled);
        Assert.Equal(CaretX(field, 4), marked.Layout.AnchoredPosition.X, 3);
        Assert.Equal(CaretX(field, 8) - CaretX(field, 4), marked.Layout.SizeDelta.X, 3);
    }

    [Theory]
    [InlineData(Key.Backspace)]
    [InlineData(Key.Delete)]
    [InlineData(Key.Left)]
    [InlineData(Key.Home)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void Keys_pressed_while_composing_belong_to_the_input_method(Key key)
    {
        var field = FocusedField("abcd", caret: 2);
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        TextInput.Compose("한");
        Frame();

        // The key reaches the field while its composition is open, so it must not delete, move the
        // caret, submit or drop the focus.
        Keys(key);

        Assert.True(field.IsFocused);
        Assert.Equal("abcd", field.Text);
        Assert.Equal(2, field.CaretPosition);
        Assert.Equal("ab한cd", field.TextComponent!.Text);
        Assert.Empty(submitted);
    }

    [Fact]
    public void Enter_that_ends_a_composition_commits_it_and_submits_in_the_same_frame()
    {
        var field = FocusedField("ab", caret: 2);
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        TextInput.Compose("한");
        Frame();

        // An input method that commits on Enter passes the key on with the committed text.
        Player.Input.Type("한");
        TextInput.Compose("");
        // Keys runs the frame itself, so the commit, the end of the composition and Enter are all
        // read in it. The text must go in before Enter is handled, or "ab" would be submitted.
        Keys(Key.Enter);

        Assert.Equal(["ab한"], submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_long_composition_is_shown_whole_and_committed_whole()
    {
        var field = FocusedField("", caret: 0);
        var composed = string.Concat(Enumerable.Repeat("漢字変換", 50));

        // 4 characters repeated 50 times make 200. The cursor stands in the middle, at 100, yet
        // after the commit the caret must be at the end, 200.
        TextInput.Compose(composed, cursor: 100);
        Frame();
        Assert.Equal(composed, field.TextComponent!.Text);
        Assert.Equal("", field.Text);

        Player.Input.Type(composed);
        TextInput.Compose("");
        Frame();
        Assert.Equal(composed, field.Text);
        Assert.Equal(200, field.CaretPosition);
    }

    [Fact]
    public void A_password_field_shows_its_composition_as_stars()
    {
        var field = FocusedField("ab", caret: 2);
        field.ContentType = InputContentType.Password;

        TextInput.Compose("한글");
        Frame();

        // Two stars for "ab" and two for the composition, which would otherwise show part of the
        // password while it is typed.
        Assert.Equal("****", field.TextComponent!.Text);
    }

    [Fact]
    public void A_press_beyond_the_composition_puts_the_caret_where_the_text_is_under_the_pointer()
    {
        var field = FocusedField("abcdef", caret: 2);
        TextInput.Compose("한글");
        Frame();
        var label = field.TextComponent!;
        // The label shows "ab한글cdef", where "e" is at 6. In the field's own text it is at 4, so
        // the press has to be mapped back past the two composed characters.
        var shownIndexOfE = 6;
        var point = label.Layout.ScreenRect.Position + new Vector2(CaretX(field, shownIndexOfE), label.Layout.Rect.Height / 2);

        Click(point);

        Assert.Equal(4, field.CaretPosition);
    }

    [Fact]
    public void Text_input_is_taken_with_the_focus_and_given_up_with_it()
    {
        var field = Field("abc", new Vector2(10, 10));
        Frame();
        Assert.False(TextInput.IsActive);

        Click(new Vector2(20, 20));
        Assert.True(TextInput.IsActive);
        Assert.True(TextInput.IsHeldBy(field));
        TextInput.Compose("한");
        Frame();

        Keys(Key.Tab);
        // The corner lies outside the field, which ends at x 190 and y 40, so the press takes the
        // focus away.
        Click(new Vector2(195, 95));

        Assert.False(field.IsFocused);
        Assert.False(TextInput.IsActive);
        Assert.True(TextInput.Composition.IsEmpty);
        // With no field holding the text input, a composition is dropped and not kept for the next
        // field to take the focus.
        TextInput.Compose("글");
        Assert.True(TextInput.Composition.IsEmpty);
    }

    [Fact]
    public void A_field_that_stops_editing_while_composing_keeps_what_was_composed()
    {
        var field = FocusedField("abc", caret: 3);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        TextInput.Compose("한");
        Frame();

        // Losing the focus commits the composition without any typed text. It counts as one
        // change, and OnEndEdit already receives the text with it.
        Click(new Vector2(195, 95));

        Assert.Equal("abc한", field.Text);
        Assert.Equal(["abc한"], changes);
        Assert.Equal(["abc한"], ended);
    }

    [Fact]
    public void Pressing_a_second_field_while_composing_leaves_the_composition_in_the_first_and_not_the_input_methods_late_commit_of_it_in_the_second()
    {
        var (first, second) = FieldsWithACompositionLeftInTheFirst();
        // An input method reset as the focus moves may commit what it was composing (ibus does).
        Player.Input.Type("한");
        Frame();
        // The "한" typed before was the commit of what the first field had already kept, so it must
        // be dropped. This second text is real typing and goes into the focused field.
        Player.Input.Type("글");
        Frame();

        Assert.False(first.IsFocused);
        Assert.True(TextInput.IsHeldBy(second));
        Assert.Equal("one한", first.Text);
        Assert.Equal("one한", first.TextComponent!.Text);
        Assert.Equal("two글", second.Text);
        Assert.Equal(["one한", "two글"], changes);
    }

    [Fact]
    public void Only_the_first_text_typed_soon_after_the_focus_moved_can_be_an_input_methods_late_commit()
    {
        var (first, second) = FieldsWithACompositionLeftInTheFirst();

        // Lets time pass between the focus move and the typing. The same "한" that is dropped in
        // the test above now counts as typing and goes into the second field.
        Player.Step(0.1, 6);
        Player.Input.Type("한");
        Frame();

        Assert.Equal("one한", first.Text);
        Assert.Equal("two한", second.Text);
    }

    [Fact]
    public void The_caret_area_is_the_caret_on_the_screen_and_follows_typing_and_the_canvas_scale()
    {
        // Half the 200 × 100 screen, so one canvas unit covers two pixels. That is the factor 2 in
        // the checks below, which turn label coordinates into screen ones.
        Canvas.ReferenceResolution = new Vector2(ScreenWidth / 2f, ScreenHeight / 2f);
        var field = Field("ab", new Vector2(10, 10));
        var label = field.TextComponent!;
        field.Focus();
        Frame();

        var layout = label.GetTextLayout();
        var screen = label.Layout.ScreenRect;
        var area = TextInput.CaretArea;
        Assert.Equal(screen.X + 2 * layout.CaretPosition(2).X, area.X, 3);
        Assert.Equal(screen.Y + 2 * layout.CaretPosition(2).Y, area.Y, 3);
        Assert.Equal(2 * layout.LineHeight, area.Height, 3);

        TextInput.Compose("한");
        Frame();
        // The composed character follows "ab", so the area moves to shown index 3 although the
        // field's text still has two characters.
        Assert.Equal(screen.X + 2 * CaretX(field, 3), TextInput.CaretArea.X, 3);
    }
}
