/*
 * Pushes hand-built SDL events into SDL's own queue, drains them through an EventQueue into a
 * fresh InputState and checks what they leave there. Each test builds its events with Button,
 * Motion, Wheel or Key, hands them to Push in order, then drains once, so that one drain stands
 * for one frame. The constructor must start SDL's event subsystem before anything is pushed, and
 * Dispose shuts SDL down after each test. The queue belongs to the whole process, which is why the
 * class joins the ProcessWide collection.
 */
using System.Numerics;
using Engine.Desktop.Input;
using Engine.Input;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Tests.Input;

/// <summary>Events pushed into SDL's own queue (no window needed) reach the input state in order, in pixels.</summary>
[Collection(ProcessWide.Name)]
public sealed unsafe class EventQueueTests : IDisposable
{
    /// <summary>
    /// Two pixels to a window unit, so that a handler which forgot to scale would fail: an event at
    /// (10, 20) must arrive as (20, 40).
    /// </summary>
    private const float Density = 2f;

    public EventQueueTests() => Assert.True(SDL_Init(SDL_InitFlags.SDL_INIT_EVENTS), SDL_GetError());

    public void Dispose() => SDL_Quit();

    [Fact]
    public void Two_clicks_within_one_frame_are_four_button_events_in_order_each_where_it_happened()
    {
        Push(Button(down: true, 10, 20));
        Push(Button(down: false, 10, 20));
        Push(Motion(30, 40));
        Push(Button(down: true, 30, 40));
        // The release has moved from the last motion without a motion event of its own: 31.5 × 2 =
        // 63, so it must carry its own coordinates and not the 60 of the press.
        Push(Button(down: false, 31.5f, 40));
        var input = new InputState();

        Queue().Drain(input);

        Assert.Equal(
        [
            new PointerButtonEvent(PointerButton.Left, true, new Vector2(20, 40)),
            new PointerButtonEvent(PointerButton.Left, false, new Vector2(20, 40)),
            new PointerButtonEvent(PointerButton.Left, true, new Vector2(60, 80)),
            new PointerButtonEvent(PointerButton.Left, false, new Vector2(63, 80)),
        ], input.ButtonEvents);
        Assert.False(input.IsButtonDown(PointerButton.Left));
    }

    [Theory]
    [InlineData(SDL_MouseWheelDirection.SDL_MOUSEWHEEL_NORMAL, 1f)]
    [InlineData(SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED, -1f)]
    public void Wheel_steps_add_up_where_the_pointer_is_away_from_the_user_positive(SDL_MouseWheelDirection direction, float sign)
    {
        // The steps add to 1 + 1 - 1 = 1, and a flipped direction turns that into -1, so one sum
        // checks both the adding and the sign.
        Push(Wheel(1, 5, 6, direction));
        Push(Wheel(1, 5, 6, direction));
        Push(Wheel(-1, 5, 6, direction));
        var input = new InputState();

        Queue().Drain(input);

        Assert.Equal(new Vector2(0, sign), input.WheelDelta);
        // No motion was pushed: the position comes from the wheel events themselves, (5, 6) × 2 =
        // (10, 12).
        Assert.Equal(new Vector2(10, 12), input.PointerPosition);
    }

    [Fact]
    public void A_key_tapped_twice_within_one_frame_is_pressed_twice()
    {
        Push(Key(SDL_Keycode.SDLK_TAB, down: true));
        Push(Key(SDL_Keycode.SDLK_TAB, down: false));
        Push(Key(SDL_Keycode.SDLK_TAB, down: true));
        Push(Key(SDL_Keycode.SDLK_TAB, down: false));
        var input = new InputState();

        Queue().Drain(input);

        // The key is up again after the drain, so only a count kept while draining can tell two
        // taps from none.
        Assert.Equal(2, input.KeyPressCount(Engine.Input.Key.Tab));
        Assert.False(input.IsKeyDown(Engine.Input.Key.Tab));
    }

    [Fact]
    public void A_chord_within_one_frame_keeps_its_modifier_with_its_key()
    {
        // Both modifiers are released before the drain ends, so each press must keep the modifiers
        // held at that moment. Key leaves the event's mod field at zero; here the modifiers show
        // only in the order of the key events.
        Push(Key(SDL_Keycode.SDLK_LSHIFT, down: true));
        Push(Key(SDL_Keycode.SDLK_TAB, down: true));
        Push(Key(SDL_Keycode.SDLK_TAB, down: false));
        Push(Key(SDL_Keycode.SDLK_LSHIFT, down: false));
        Push(Key(SDL_Keycode.SDLK_LCTRL, down: true));
        Push(Key(SDL_Keycode.SDLK_A, down: true));
        Push(Key(SDL_Keycode.SDLK_A, down: false));
        Push(Key(SDL_Keycode.SDLK_LCTRL, down: false));
        var input = new InputState();

        Queue().Drain(input);

        Assert.False(input.Shift || input.Control);
        Assert.True(input.WasKeyPressed(Engine.Input.Key.Tab, KeyModifiers.Shift));
        Assert.False(input.WasKeyPressed(Engine.Input.Key.Tab, KeyModifiers.Control));
        Assert.True(input.WasKeyPressed(Engine.Input.Key.A, KeyModifiers.Control));
        Assert.False(input.WasKeyPressed(Engine.Input.Key.A, KeyModifiers.Shift));
    }

    private static EventQueue Queue() =>
        new([new PointerMotionEvents(() => Density), new PointerButtonEvents(() => Density), new WheelEvents(() => Density), new KeyEvents()]);

    /// <summary>
    /// SDL copies the event into its queue, so the address of the parameter need only hold for the
    /// call.
    /// </summary>
    private static void Push(SDL_Event e) => Assert.True(SDL_PushEvent(&e), SDL_GetError());

    private static SDL_Event Button(bool down, float x, float y)
    {
        // SDL_Event is a union whose members all begin with the type, so setting it through one
        // member sets it for the event; default zeroes the fields not set here.
        var e = default(SDL_Event);
        e.button.type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
        e.button.button = (byte)SDLButton.SDL_BUTTON_LEFT;
        e.button.down = down;
        e.button.x = x;
        e.button.y = y;
        return e;
    }

    private static SDL_Event Motion(float x, float y)
    {
        var e = default(SDL_Event);
        e.motion.type = SDL_EventType.SDL_EVENT_MOUSE_MOTION;
        e.motion.x = x;
        e.motion.y = y;
        return e;
    }

    private static SDL_Event Wheel(float steps, float x, float y, SDL_MouseWheelDirection direction)
    {
        var e = default(SDL_Event);
        e.wheel.type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL;
        // Only the vertical step is set; the horizontal one stays zero, hence the 0 in the
        // expected delta. The x and y parameters are the pointer's position, not the turn.
        e.wheel.y = steps;
        e.wheel.direction = direction;
        e.wheel.mouse_x = x;
        e.wheel.mouse_y = y;
        return e;
    }

    private static SDL_Event Key(SDL_Keycode key, bool down)
    {
        var e = default(SDL_Event);
        e.key.type = down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP;
        e.key.key = key;
        e.key.down = down;
        return e;
    }
}
