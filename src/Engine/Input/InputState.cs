using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// This frame's input: pointer position and buttons, wheel, keys and typed characters. The
/// backend reports what happened since the last frame through the Press / Release / Move / Type
/// calls during its poll; tests make the same calls by hand before stepping the player. Edges
/// (pressed, released) and per-frame amounts (wheel, text) last until the end of the frame that
/// follows the report.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;

    private readonly bool[] buttonsDown = new bool[ButtonCount];
    private readonly bool[] buttonsPressed = new bool[ButtonCount];
    private readonly bool[] buttonsReleased = new bool[ButtonCount];
    private readonly List<PointerButtonEvent> buttonEvents = [];
    private readonly HashSet<Key> keysDown = [];
    private readonly Dictionary<Key, int> keyPresses = [];
    private readonly List<KeyPress> pressesInOrder = [];
    private readonly HashSet<Key> keysReleased = [];
    private readonly StringBuilder typed = new();

    /// <summary>The pointer in screen pixels, (0, 0) at the top-left corner, y downward.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Whether the pointer is over the screen; a pointer outside hovers nothing.</summary>
    public bool PointerPresent { get; private set; } = true;

    /// <summary>Wheel movement this frame: y positive when turned away from the user (scroll up), x sideways.</summary>
    public Vector2 WheelDelta { get; private set; }

    /// <summary>
    /// The button presses and releases reported for this frame, in the order they happened, each
    /// with its pointer position: a press and release within one frame are both here.
    /// </summary>
    public IReadOnlyList<PointerButtonEvent> ButtonEvents => buttonEvents;

    /// <summary>The characters typed this frame, in order, with the text an input method committed.</summary>
    public string TypedText => typed.ToString();

    /// <summary>Text entry for the focused field: whether it takes text, its caret, and what an input method composes.</summary>
    public TextInput TextInput { get; } = new();

    /// <summary>Whether the button is held down.</summary>
    public bool IsButtonDown(PointerButton button) => buttonsDown[(int)button];

    /// <summary>True in the frame the button went down (also when it went up again in the same frame).</summary>
    public bool WasButtonPressed(PointerButton button) => buttonsPressed[(int)button];

    /// <summary>True in the frame the button went up.</summary>
    public bool WasButtonReleased(PointerButton button) => buttonsReleased[(int)button];

    /// <summary>Whether the key is held down.</summary>
    public bool IsKeyDown(Key key) => keysDown.Contains(key);

    /// <summary>True in the frame the key went down (also when it went up again in the same frame).</summary>
    public bool WasKeyPressed(Key key) => keyPresses.ContainsKey(key);

    /// <summary>How often the key went down this frame (more than once when it was tapped again within the frame).</summary>
    public int KeyPressCount(Key key) => keyPresses.GetValueOrDefault(key);

    /// <summary>This frame's key presses in the order they happened, each with the modifiers held when it went down.</summary>
    public IReadOnlyList<KeyPress> KeyPresses => pressesInOrder;

    /// <summary>
    /// True in the frame the key went down while at least <paramref name="modifiers"/> were held, read
    /// at that press: Shift+Tab typed and released within one frame is still Shift+Tab.
    /// </summary>
    public bool WasKeyPressed(Key key, KeyModifiers modifiers) => pressesInOrder.Exists(p => p.Key == key && (p.Modifiers & modifiers) == modifiers);

    /// <summary>True in the frame the key went up.</summary>
    public bool WasKeyReleased(Key key) => keysReleased.Contains(key);

    /// <summary>Either shift key is down.</summary>
    public bool Shift => IsKeyDown(Key.LeftShift) || IsKeyDown(Key.RightShift);

    /// <summary>Either control key (or command key on macOS) is down.</summary>
    public bool Control => IsKeyDown(Key.LeftControl) || IsKeyDown(Key.RightControl);

    private KeyModifiers HeldModifiers() =>
        (Shift ? KeyModifiers.Shift : KeyModifiers.None)
        | (Control ? KeyModifiers.Control : KeyModifiers.None)
        | (IsKeyDown(Key.LeftAlt) || IsKeyDown(Key.RightAlt) ? KeyModifiers.Alt : KeyModifiers.None);

    /// <summary>Moves the pointer to a screen position.</summary>
    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
        PointerPresent = true;
    }

    /// <summary>Tells whether the pointer is over the screen (false when it left the window).</summary>
    public void SetPointerPresent(bool present) => PointerPresent = present;

    /// <summary>Presses a button at the pointer's current position (nothing when it is already down).</summary>
    public void PressButton(PointerButton button)
    {
        if (buttonsDown[(int)button]) return;
        buttonsDown[(int)button] = true;
        buttonsPressed[(int)button] = true;
        buttonEvents.Add(new PointerButtonEvent(button, true, PointerPosition));
    }

    /// <summary>Releases a button at the pointer's current position (nothing when it is already up).</summary>
    public void ReleaseButton(PointerButton button)
    {
        if (!buttonsDown[(int)button]) return;
        buttonsDown[(int)button] = false;
        buttonsReleased[(int)button] = true;
        buttonEvents.Add(new PointerButtonEvent(button, false, PointerPosition));
    }

    /// <summary>Adds wheel movement; see <see cref="WheelDelta"/> for the direction.</summary>
    public void Scroll(Vector2 delta) => WheelDelta += delta;

    /// <summary>Presses a key (nothing when it is already down).</summary>
    public void PressKey(Key key)
    {
        var held = HeldModifiers();
        if (!keysDown.Add(key)) return;
        keyPresses[key] = KeyPressCount(key) + 1;
        pressesInOrder.Add(new KeyPress(key, held));
    }

    /// <summary>Releases a key (nothing when it is already up).</summary>
    public void ReleaseKey(Key key)
    {
        if (keysDown.Remove(key)) keysReleased.Add(key);
    }

    /// <summary>Adds typed text (what the keyboard layout produced; control characters are dropped).</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsControl(c)) typed.Append(c);
        }
    }

    /// <summary>Ends the per-frame edges and amounts; the player calls this at the end of each frame.</summary>
    internal void EndFrame()
    {
        Array.Clear(buttonsPressed);
        Array.Clear(buttonsReleased);
        buttonEvents.Clear();
        keyPresses.Clear();
        pressesInOrder.Clear();
        keysReleased.Clear();
        typed.Clear();
        WheelDelta = Vector2.Zero;
        PointerDelta = Vector2.Zero;
    }
}
