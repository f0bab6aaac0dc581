/*
 * Exercises the helpers of Extension: emoji removal, joining, delayed calls and stripping
 * components from a node tree. The last two depend on the player that PlayerTest supplies: time
 * moves only when a test calls Player.Step or Frame, so delays and deferred destruction happen at
 * known points.
 */
using Engine.Scene;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Shell.Tests.scene;

public sealed class ExtensionTests : PlayerTest
{
    /// <summary>
    /// The size of a whole text element decides: "e" with one U+0301 is 1 + 2 = 3 bytes and stays,
    /// with two it is 5 and is replaced once. Skin tones and the halves of a flag count as elements
    /// of their own, hence two replacements. A joiner (3 bytes) and leading combining marks (2
    /// bytes each) stay.
    /// </summary>
    [Theory]
    [InlineData("a\U0001F600b", "", "ab")]
    [InlineData("a\U0001F600b", "*", "a*b")]
    [InlineData("你好，世界", "*", "你好，世界")]
    [InlineData("Zoë e\u0301 Привет", "*", "Zoë e\u0301 Привет")]
    [InlineData("e\u0301\u0301", "*", "*")]
    [InlineData("\U0001F44D\U0001F3FD!", "?", "??!")]
    [InlineData("\U0001F1E9\U0001F1EA", "*", "**")]
    [InlineData("\U0001F468\u200D\U0001F469", "*", "*\u200D*")]
    [InlineData("\U0001F600\u0301x", "*", "*x")]
    [InlineData("\u2764\uFE0F 1\uFE0F\u20E3", "*", "* *")]
    [InlineData("\u0301\u0301a", "*", "\u0301\u0301a")]
    public void DelIOSEmojiChar_replaces_text_elements_of_four_or_more_utf8_bytes(string text, string replacement, string expected) =>
        Assert.Equal(expected, Extension.DelIOSEmojiChar(text, replacement));

    [Fact]
    public void DelIOSEmojiChar_without_a_replacement_drops_them() => Assert.Equal("ok", Extension.DelIOSEmojiChar("o\U0001F680k"));

    [Fact]
    public void JoinToString_puts_the_spacer_after_each_element_and_trims_every_trailing_one()
    {
        Assert.Equal("a,b", Extension.JoinToString(["a", "b", ""], ','));
        Assert.Equal("1,2,3", Extension.JoinToString([1, 2, 3], ','));
        // Null adds nothing but still gets its spacer: "a,,b,,," is trimmed at the end to "a,,b",
        // so inner gaps survive and trailing ones vanish.
        Assert.Equal("a,,b", Extension.JoinToString(["a", null, "b", null, null], ','));
        Assert.Equal("", Extension.JoinToString(Array.Empty<int>(), ','));
    }

    [Fact]
    public void DoDelay_calls_the_action_after_the_delay_on_the_frame_clock()
    {
        var host = new Node("host").AddComponent<Probe>();
        var calls = 0;
        Extension.DoDelay(host, 0.5f, () => calls++);
        Player.Step(0.3);
        Assert.Equal(0, calls);
        // 0.3 + 0.3 = 0.6 seconds passes the delay of 0.5; the later full second shows that the
        // action does not repeat.
        Player.Step(0.3);
        Assert.Equal(1, calls);
        Player.Step(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ClearComponents_keeps_layouts_and_graphics_of_the_active_tree_and_stops_their_input()
    {
        var root = new Node("root");
        var image = root.AddComponent<Image>();
        var button = root.AddComponent<Button>();
        var child = new Node("child", root);
        var label = child.AddComponent<Label>();
        var childProbe = child.AddComponent<Probe>();
        var hidden = new Node("hidden", root);
        hidden.SetActive(false);
        var hiddenProbe = hidden.AddComponent<Probe>();
        var hiddenImage = hidden.AddComponent<Image>();

        // Input stops at once, but the components are destroyed only when the frame ends, hence
        // the call to Frame before the remaining checks. The inactive node is skipped entirely:
        // its probe lives and its image still receives input.
        Extension.ClearComponents(childProbe, root);
        Assert.False(image.ReceivesInput);
        Assert.False(label.ReceivesInput);
        Assert.True(hiddenImage.ReceivesInput);
        Frame();

        Assert.Equal([typeof(RectLayout), typeof(Image)], root.Components.Select(c => c.GetType()).Order(new ByName()));
        Assert.False(button.IsAlive());
        Assert.False(childProbe.IsAlive());
        Assert.True(label.IsAlive());
        Assert.True(hiddenProbe.IsAlive());
    }

    private sealed class ByName : IComparer<Type>
    {
        /// <summary>
        /// The arguments are swapped, so names sort in descending order: RectLayout before Image.
        /// </summary>
        public int Compare(Type? x, Type? y) => string.CompareOrdinal(y?.Name, x?.Name);
    }

    /// <summary>
    /// Neither a layout nor a graphic, so ClearComponents removes it from active nodes.
    /// </summary>
    private sealed class Probe : Behaviour
    {
    }
}
