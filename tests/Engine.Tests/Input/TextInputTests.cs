/*
 * Checks how text input bounds a composition reported by the input method, how long it keeps one,
 * and how a single holder owns the input at a time. Holders are plain objects here, told apart by
 * identity, and each test begins input for one before reading the state back.
 */
using Engine.Graphics;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class TextInputTests : PlayerTest
{
    private readonly object field = new();

    private TextInput TextInput => Player.Input.TextInput;

    /// <summary>
    /// A cursor of -1 goes to the end of the text, and one past the end stops there. The marked
    /// part is cut to what follows the cursor: in three characters with the cursor at 1, a length
    /// of 5 becomes 2. A negative length becomes 0.
    /// </summary>
    [Theory]
    [InlineData("한글", -1, 0, 2, 0)]
    [InlineData("한글", 1, 0, 1, 0)]
    [InlineData("한글", 3, 1, 2, 0)]
    [InlineData("かんじ", 1, 5, 1, 2)]
    [InlineData("かんじ", 0, -2, 0, 0)]
    public void A_reported_composition_keeps_its_cursor_and_marked_part_inside_its_text(string text, int cursor, int selection, int keptCursor, int keptSelection)
    {
        TextInput.Begin(field);

        TextInput.Compose(text, cursor, selection);

        Assert.Equal(new TextComposition(text, keptCursor, keptSelection), TextInput.Composition);
    }

    [Fact]
    public void A_composition_lasts_across_frames_until_the_input_method_ends_it()
    {
        TextInput.Begin(field);
        TextInput.Compose("한");
        Frame();
        Frame();
        Assert.Equal("한", TextInput.Composition.Text);

        TextInput.Compose("");
        Assert.True(TextInput.Composition.IsEmpty);
    }

    [Fact]
    public void The_session_changes_when_text_input_passes_to_another_field_or_ends()
    {
        var other = new object();
        TextInput.Begin(field);
        var first = TextInput.Session;

        // Beginning again for the same holder must not count as a change.
        TextInput.Begin(field);
        Assert.Equal(first, TextInput.Session);
        TextInput.Begin(other);
        var second = TextInput.Session;
        TextInput.End(other);

        Assert.NotEqual(first, second);
        Assert.NotEqual(second, TextInput.Session);
    }

    [Fact]
    public void Only_the_field_taking_text_places_the_caret_or_ends_text_input()
    {
        var other = new object();
        TextInput.Begin(field);
        TextInput.PlaceCaret(field, new Rect(1, 2, 3, 4));

        TextInput.PlaceCaret(other, new Rect(9, 9, 9, 9));
        TextInput.End(other);

        Assert.True(TextInput.IsHeldBy(field));
        Assert.Equal(new Rect(1, 2, 3, 4), TextInput.CaretArea);
    }
}
