/*
 * Checks that text being composed shows in a focused field without entering its value, and enters
 * it once committed. Two tests start ibus, open a window and send keys with xdotool, so a
 * keystroke passes through the X server, ibus and SDL before it shows in the field. The other two
 * need no ibus: one pushes a table of SDL events straight onto SDL's queue, the other reads SDL's
 * own text input state. Each test steps its player itself and checks results only after a step.
 * The window, the SDL queue and the environment belong to the whole process, so each test disposes
 * what it opened.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.App;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Graphics.Text;
using Engine.Input;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;
using SDL;
using TestKit;
using static SDL.SDL3;

namespace EndToEnd.Tests;

/// <summary>
/// Composition in a text field of the window: Korean typed through a real input method (ibus with
/// its Hangul engine), and the cases no input method here can be driven to, as SDL's own events.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed unsafe class InputMethodTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>
{
    /// <summary>
    /// Real time that StepUntil gives a condition to come true before the test fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>The app's fonts: DejaVu Sans with its CJK and Hangul fallbacks.</summary>
    private static readonly Lazy<Font> Shipped = new(() =>
    {
        // Lazy builds the font at first use and the tests share it, so the files are read once per
        // process.
        var fonts = Path.Combine(RepositoryRoot.Locate(), "assets", "fonts");
        var font = Font.FromFile(Path.Combine(fonts, "DejaVuSans.ttf"));
        font.Fallbacks.Add(Font.FromFile(Path.Combine(fonts, "DroidSansFallbackFull.ttf")));
        font.Fallbacks.Add(Font.FromFile(Path.Combine(fonts, "NanumSquareR.ttf")));
        return font;
    });

    /// <summary>
    /// Types 한글 syllable by syllable. On the two-set Korean layout g, k, s are ㅎ, ㅏ, ㄴ and make 한;
    /// r, m, f are ㄱ, ㅡ, ㄹ and make 글. The r cannot extend 한, so it commits that syllable and
    /// begins the next.
    /// </summary>
    [InputMethodFact]
    public void KoreanTypedThroughIbusIsShownWhileComposedAndGoesIntoTheTextWhenCommitted()
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        // ibus has to run before the window opens, since a window takes its input method from
        // XMODIFIERS as it opens. Disposal runs in reverse: player, window, then ibus.
        using var ibus = HangulInputMethod.Start();
        using var window = new DesktopBackend(new DesktopWindowSettings("Input method test", 640, 360), clock: new ManualClock());
        using var player = new Player(window);
        var field = Field(Canvas());
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        var id = XdoTool.OwnWindow();
        XdoTool.Run("windowfocus", "--sync", id);
        field.Focus();
        // Frames have to run between focusing and typing, because SDL's text input starts in a
        // step after the field gets the focus.
        StepFor(player, 0.2);

        // ibus-hangul starts in its Latin mode; Shift+Space turns Hangul on.
        XdoTool.Run("key", "--window", id, "shift+space");
        XdoTool.Run("key", "--delay", "30", "--window", id, "g", "k", "s");
        StepUntil(player, () => field.TextComponent!.Text == "한", "한 composed");
        // The label already shows 한 while the field's value is still empty: a composition is
        // display only.
        Assert.Equal("", field.Text);
        StepFor(player, 0.1);
        var shot = window.CaptureScreenshot();
        Artifacts.SavePng("input-method-composing.png", shot.Width, shot.Height, shot.GetPixels32());
        var underline = Underline(field);
        Assert.True(underline.Enabled);
        var under = underline.Layout.ScreenRect;
        var dark = 0;
        // Counts dark pixels along the underline's middle row, leaving out partly covered edge
        // columns. From 10.5 to 30.5 the loop visits 11 to 29, which is 19 pixels, and the check
        // asks for 20 - 1 = 19.
        for (var x = (int)MathF.Ceiling(under.Left); x < (int)under.Right; x++) if (Pixels.Luma(shot.GetPixel(x, (int)under.Center.Y)) < 64) dark++;
        Assert.True(dark >= (int)under.Width - 1, $"{dark} of the underline's {under.Width} pixels are drawn");

        XdoTool.Run("key", "--delay", "30", "--window", id, "r", "m", "f");
        // The description is a function, so a failure reports the field as it is then and not as
        // it was when the wait began.
        StepUntil(player, () => field.TextComponent!.Text == "한글", () => $"한 committed and 글 composed (shown: \"{field.TextComponent!.Text}\", text: \"{field.Text}\")");
        Assert.Equal("한", field.Text);

        // Enter commits 글 and, passed on with the commit, submits the text.
        XdoTool.Run("key", "--window", id, "Return");
        StepUntil(player, () => submitted.Count > 0, "글 committed and the text submitted");
        Assert.Equal(["한글"], submitted);
        // Two commits give exactly two changes; the steps on the way, such as ㅎ and 하, announced
        // nothing.
        Assert.Equal(["한", "한글"], changes);
        Assert.False(field.IsFocused);
        Assert.False(Underline(field).Enabled);
    }

    /// <summary>
    /// Leaves 한 uncommitted in one field, clicks into another and types there, to see which field
    /// gets the pending syllable.
    /// </summary>
    [InputMethodFact]
    public void ASyllableComposingWhenTheFocusMovesStaysInItsFieldAndDoesNotFollowIntoTheNext()
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        using var ibus = HangulInputMethod.Start();
        using var window = new DesktopBackend(new DesktopWindowSettings("Input method focus test", 640, 360), clock: new ManualClock());
        using var player = new Player(window);
        var canvas = Canvas();
        // The fields are 60 high, so they span -90 to -30 and 30 to 90 around the middle, and a
        // click at the second one's centre cannot hit the first.
        var first = Field(canvas, -60);
        var second = Field(canvas, 60);
        var id = XdoTool.OwnWindow();
        XdoTool.Run("windowfocus", "--sync", id);
        first.Focus();
        StepFor(player, 0.2);
        XdoTool.Run("key", "--window", id, "shift+space");
        XdoTool.Run("key", "--delay", "30", "--window", id, "g", "k", "s");
        StepUntil(player, () => first.TextComponent!.Text == "한", "한 composed in the first field");

        var target = second.Node.GetComponent<RectLayout>()!.ScreenRect.Center;
        XdoTool.Run("mousemove", "--window", id, Coordinate(target.X), Coordinate(target.Y), "click", "1");
        StepUntil(player, () => second.IsFocused, "the second field focused");
        // Text input is reset as the focus moves: ibus commits what it was composing at once, and that
        // commit is not typed again. Later than the engine waits for it, the next key would bring it.
        StepFor(player, 0.7);
        XdoTool.Run("key", "--window", id, "r");
        StepUntil(player, () => second.TextComponent!.Text.Length > 0, "typing in the second field");

        // The pending 한 became the value of the field it was composed in. The second field shows
        // only the new ㄱ, still uncommitted; a commit that followed the focus would have put 한
        // there as well.
        Assert.Equal("한", first.Text);
        Assert.Equal("ㄱ", second.TextComponent!.Text);
        Assert.Equal("", second.Text);
    }

    /// <summary>SDL's editing and text events as an input method sends them, for the cases no input method here can be driven to.</summary>
    public static TheoryData<string> PushedCases => [.. Pushed.Keys];

    /// <summary>
    /// 300 characters, 900 bytes in UTF-8. It has to stand before Pushed: static initialisers run
    /// in textual order, and Pushed would otherwise read it while it is null.
    /// </summary>
    private static readonly string Long = string.Concat(Enumerable.Repeat("漢字変換", 75));

    /// <summary>
    /// Each row holds the events, then the label's text, the field's value and the composition
    /// expected after all of them. Cursor and length go in as code points and come out as UTF-16
    /// units: in 𠀋𠀋字 the pair 1, 1 becomes 2, 2, since 𠀋 takes two units. A start of -1 means the
    /// end and drops the length, so かんじ with -1, 2 gives 3, 0.
    /// </summary>
    private static readonly Dictionary<string, (Event[] Events, string Shown, string Text, TextComposition Composition)> Pushed = new()
    {
        ["cancelled"] = ([Edit("かん", 2, 0), Edit("", 0, 0)], "ab", "ab", TextComposition.None),
        ["replaced"] = ([Edit("かんじ", 3, 0), Edit("漢字", 0, 2)], "a漢字b", "ab", new("漢字", 0, 2)),
        ["replaced and committed"] = ([Edit("かんじ", 3, 0), Edit("漢字", 0, 2), Edit("", 0, 0), Commit("漢字")], "a漢字b", "a漢字b", TextComposition.None),
        ["cursor inside"] = ([Edit("かんじへんかん", 3, 4)], "aかんじへんかんb", "ab", new("かんじへんかん", 3, 4)),
        ["cursor unset"] = ([Edit("한", -1, -1)], "a한b", "ab", new("한", 1, 0)),
        ["cursor unset, a length given"] = ([Edit("かんじ", -1, 2)], "aかんじb", "ab", new("かんじ", 3, 0)),
        ["beyond the basic plane"] = ([Edit("𠀋𠀋字", 1, 1)], "a𠀋𠀋字b", "ab", new("𠀋𠀋字", 2, 2)),
        ["long"] = ([Edit(Long, 150, 0), Edit("", 0, 0), Commit(Long)], "a" + Long + "b", "a" + Long + "b", TextComposition.None),
        ["committed as the next begins"] = ([Edit("한", 0, 1), Edit("", 0, 0), Commit("한"), Edit("ㄱ", 0, 1)], "a한ㄱb", "a한b", new("ㄱ", 0, 1)),
    };

    /// <summary>
    /// The test takes a row's name and looks the row up, because Event is private and cannot appear
    /// in a public method's signature.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(PushedCases))]
    public void SdlsEditingEventsShowInTheFieldAndItsTextEventsCommit(string name)
    {
        var (events, shown, text, composition) = Pushed[name];
        display.EnsureOpen();
        Log.WriteToFile = false;
        using var window = new DesktopBackend(new DesktopWindowSettings("Pushed editing test", 640, 360), clock: new ManualClock());
        using var player = new Player(window);
        var field = Field(Canvas());
        field.Text = "ab";
        field.Focus();
        // Focusing leaves the caret after "ab"; one Left puts it between the letters, where the
        // expected texts have their insertion. The release gets its own step, so the key is up
        // before the events arrive.
        player.Input.PressKey(Key.Left);
        player.Step(0.02);
        player.Input.ReleaseKey(Key.Left);
        player.Step(0.02);

        using var pushed = new PushedEvents(OwnWindowId());
        // The whole sequence is queued before a single step, so its events are handled together
        // and only the final state is checked. The texts stay allocated until the method ends,
        // well after that step.
        foreach (var e in events) pushed.Push(e);
        player.Step(0.02);

        Assert.Equal(shown, field.TextComponent!.Text);
        Assert.Equal(text, field.Text);
        Assert.Equal(composition, field.Composition);
    }

    /// <summary>
    /// Compares SDL's state with the engine's: text input is off before the focus, on with the
    /// caret's area during it, and off again after Escape.
    /// </summary>
    [WindowFact]
    public void SdlsTextInputRunsWhileAFieldHasTheFocusWithItsAreaAtTheCaret()
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        using var window = new DesktopBackend(new DesktopWindowSettings("Text input area test", 640, 360), clock: new ManualClock());
        using var player = new Player(window);
        var field = Field(Canvas());
        field.Text = "ab";
        var sdlWindow = OwnWindow();
        player.Step(0.02);
        Assert.False(SDL_TextInputActive(sdlWindow));

        field.Focus();
        player.Step(0.02);
        Assert.True(SDL_TextInputActive(sdlWindow));
        SDL_Rect area;
        int cursor;
        Assert.True(SDL_GetTextInputArea(sdlWindow, &area, &cursor));
        var caret = player.Input.TextInput.CaretArea;
        // The caret is in pixels and SDL's area in window coordinates, hence the division: at
        // density 2 a caret at x = 101 gives 50. The height may fall short by one for rounding.
        var density = SDL_GetWindowPixelDensity(sdlWindow);
        Assert.Equal((int)MathF.Floor(caret.X / density), area.x);
        Assert.Equal((int)MathF.Floor(caret.Y / density), area.y);
        Assert.True(area.h >= caret.Height / density - 1, $"the area is {area.h} high for a caret of {caret.Height} pixels");

        player.Input.PressKey(Key.Escape);
        player.Step(0.02);
        player.Input.ReleaseKey(Key.Escape);
        player.Step(0.02);
        Assert.False(field.IsFocused);
        Assert.False(SDL_TextInputActive(sdlWindow));
    }

    private static Node Canvas()
    {
        var root = new Node("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.2f);
        return root;
    }

    /// <summary>A 400 × 60 field with the app's fonts, <paramref name="below"/> pixels below the middle of the canvas.</summary>
    private static InputField Field(Node canvas, float below = 0)
    {
        var box = UINodes.Placed("Field", canvas, new Vector2(0.5f, 0.5f), new Vector2(400, 60), new Vector2(0, below));
        box.AddFill(Color.White);
        var field = box.AddComponent<InputField>();
        var label = new Node("Text", box).AddComponent<Label>();
        label.Layout.Stretch(8, 8, 8, 8);
        label.Font = Shipped.Value;
        label.FontSize = 32;
        label.Color = Color.Black;
        field.TextComponent = label;
        return field;
    }

    /// <summary>
    /// The underline is an image on a node called Composition below the label; if that node were
    /// missing, the lookup would fail on null here.
    /// </summary>
    private static Engine.UI.Widgets.Image Underline(InputField field) => field.TextComponent!.Node.Find("Composition")!.GetComponent<Engine.UI.Widgets.Image>()!;

    /// <summary>The window of this process, as SDL knows it.</summary>
    private static SDL_Window* OwnWindow()
    {
        int count;
        var windows = SDL_GetWindows(&count);
        try
        {
            // Asserted inside the try, so the array is freed even when the count is wrong. Freeing
            // it leaves the returned window alone, as the array holds only pointers.
            Assert.Equal(1, count);
            return windows[0];
        }
        finally
        {
            SDL_free(windows);
        }
    }

    private static SDL_WindowID OwnWindowId() => SDL_GetWindowID(OwnWindow());

    private static Event Edit(string text, int start, int length) => new(SDL_EventType.SDL_EVENT_TEXT_EDITING, text, start, length);

    private static Event Commit(string text) => new(SDL_EventType.SDL_EVENT_TEXT_INPUT, text, 0, 0);

    /// <summary>An editing or text event to push: its text, and for editing the cursor or marked part in code points.</summary>
    private readonly record struct Event(SDL_EventType Kind, string Text, int Start, int Length);

    /// <summary>Events pushed onto SDL's queue; SDL keeps only the pointer to a pushed event's text, so the texts live until disposed.</summary>
    private sealed class PushedEvents(SDL_WindowID window) : IDisposable
    {
        private readonly List<IntPtr> texts = [];

        public void Push(Event pushed)
        {
            var text = Marshal.StringToCoTaskMemUTF8(pushed.Text);
            // Recorded before the push, so Dispose frees the text even if the push fails.
            texts.Add(text);
            var e = new SDL_Event();
            // SDL_Event is a union, so only the member that matches the type is filled in; a text
            // event has no use for Start and Length.
            if (pushed.Kind == SDL_EventType.SDL_EVENT_TEXT_EDITING)
            {
                e.edit.type = pushed.Kind;
                e.edit.windowID = window;
                e.edit.text = (byte*)text;
                e.edit.start = pushed.Start;
                e.edit.length = pushed.Length;
            }
            else
            {
                e.text.type = pushed.Kind;
                e.text.windowID = window;
                e.text.text = (byte*)text;
            }
            Assert.True(SDL_PushEvent(&e), SDL_GetError());
        }

        public void Dispose()
        {
            foreach (var text in texts) Marshal.FreeCoTaskMem(text);
        }
    }

    /// <summary>
    /// The invariant culture keeps digits and sign in the form xdotool reads, whatever the
    /// machine's settings.
    /// </summary>
    private static string Coordinate(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static void StepUntil(Player player, Func<bool> done, string what) => StepUntil(player, done, () => what);

    private static void StepUntil(Player player, Func<bool> done, Func<string> describe) => player.StepInRealTimeUntil(done, Patience, describe: describe);

    private static void StepFor(Player player, double seconds) => player.StepInRealTimeFor(TimeSpan.FromSeconds(seconds));
}
