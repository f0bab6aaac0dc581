using System.Numerics;
using Engine.Input;
using static Engine.Desktop.Win32PointerMessages;

namespace Engine.Desktop.Tests;

/// <summary>Window messages of the pointer as the window procedure records them, reported to the input state.</summary>
public sealed class Win32PointerMessagesTests
{
    // A window whose client area starts at (-1820, 50) on the screen: on a monitor left of the primary one.
    private static readonly Vector2 ClientOrigin = new(-1820, 50);

    private readonly Win32PointerMessages messages = new(screen => screen - ClientOrigin);

    [Theory]
    [InlineData(0x00C8_012CL, 300, 200)]
    [InlineData(0L, 0, 0)]
    // Outside the client area while a button holds the pointer: negative halves.
    [InlineData(0xFFEC_FFFBL, -5, -20)]
    [InlineData(0x7FFF_8000L, -32768, 32767)]
    // Only the low 32 bits count, whether the rest is sign-extended or anything else.
    [InlineData(unchecked((long)0xFFFF_FFFF_FFEC_0010UL), 16, -20)]
    [InlineData(0x1234_5678_00C8_012CL, 300, 200)]
    public void A_move_puts_the_pointer_at_the_signed_coordinates_packed_in_lParam(long lParam, float x, float y)
    {
        var input = new InputState();

        messages.Record(MouseMove, 0, (nint)lParam);
        messages.Drain(input);

        Assert.Equal(new Vector2(x, y), input.PointerPosition);
    }

    [Theory]
    [InlineData(LeftButtonDown, PointerButton.Left, true)]
    [InlineData(LeftButtonUp, PointerButton.Left, false)]
    [InlineData(LeftButtonDoubleClick, PointerButton.Left, true)]
    [InlineData(RightButtonDown, PointerButton.Right, true)]
    [InlineData(RightButtonUp, PointerButton.Right, false)]
    [InlineData(RightButtonDoubleClick, PointerButton.Right, true)]
    [InlineData(MiddleButtonDown, PointerButton.Middle, true)]
    [InlineData(MiddleButtonUp, PointerButton.Middle, false)]
    [InlineData(MiddleButtonDoubleClick, PointerButton.Middle, true)]
    public void A_button_message_presses_or_releases_its_button_where_it_happened(uint message, PointerButton button, bool down)
    {
        var input = new InputState();
        if (!down) input.PressButton(button);

        // wParam holds the buttons and keys held at the time (here the left button and shift); they are not read.
        messages.Record(message, 0x0005, PackedPoint.Of(40, -3));
        messages.Drain(input);

        Assert.Equal(new PointerButtonEvent(button, down, new Vector2(40, -3)), input.ButtonEvents[^1]);
        Assert.Equal(down, input.IsButtonDown(button));
        Assert.All(Enum.GetValues<PointerButton>().Where(other => other != button), other => Assert.False(input.IsButtonDown(other)));
    }

    [Theory]
    [InlineData(MouseWheel, 120, 0, 1)]
    [InlineData(MouseWheel, -240, 0, -2)]
    // High-resolution wheels send parts of a notch.
    [InlineData(MouseWheel, 30, 0, 0.25f)]
    [InlineData(MouseHorizontalWheel, 120, -1, 0)]
    [InlineData(MouseHorizontalWheel, -360, 3, 0)]
    public void A_wheel_turn_scrolls_in_notches_at_its_screen_position_mapped_to_the_client(uint message, short delta, float x, float y)
    {
        var input = new InputState();

        // The low half of wParam holds the keys held (here control); the high half the signed turn.
        messages.Record(message, (nuint)(((ushort)delta << 16) | 0x0008), PackedPoint.Of(-1700, 250));
        messages.Drain(input);

        Assert.Equal(new Vector2(x, y), input.WheelDelta);
        Assert.Equal(new Vector2(120, 200), input.PointerPosition);
    }

    [Theory]
    // The fourth and fifth buttons, a key, and the pointer over the frame or leaving the window.
    [InlineData(0x020Bu)]
    [InlineData(0x020Cu)]
    [InlineData(0x0100u)]
    [InlineData(0x00A0u)]
    [InlineData(0x00A1u)]
    [InlineData(0x02A3u)]
    public void Other_messages_report_nothing(uint message)
    {
        var input = new InputState();

        messages.Record(message, 0x0001_0001, PackedPoint.Of(50, 60));
        messages.Drain(input);

        Assert.Equal(Vector2.Zero, input.PointerPosition);
        Assert.Empty(input.ButtonEvents);
        Assert.Equal(Vector2.Zero, input.WheelDelta);
    }

    [Fact]
    public void Messages_are_reported_once_in_the_order_they_came()
    {
        var input = new InputState();
        messages.Record(MouseMove, 0, PackedPoint.Of(10, 10));
        messages.Record(LeftButtonDown, 1, PackedPoint.Of(20, 20));
        messages.Record(RightButtonDown, 3, PackedPoint.Of(21, 20));
        messages.Record(LeftButtonUp, 2, PackedPoint.Of(25, 22));
        messages.Record(RightButtonUp, 0, PackedPoint.Of(26, 22));
        messages.Record(MouseMove, 0, PackedPoint.Of(80, 40));

        messages.Drain(input);

        Assert.Equal(
            [
                new PointerButtonEvent(PointerButton.Left, true, new Vector2(20, 20)),
                new PointerButtonEvent(PointerButton.Right, true, new Vector2(21, 20)),
                new PointerButtonEvent(PointerButton.Left, false, new Vector2(25, 22)),
                new PointerButtonEvent(PointerButton.Right, false, new Vector2(26, 22)),
            ],
            input.ButtonEvents);
        Assert.Equal(new Vector2(80, 40), input.PointerPosition);

        var next = new InputState();
        messages.Drain(next);
        Assert.Empty(next.ButtonEvents);
        Assert.Equal(Vector2.Zero, next.PointerPosition);
    }

    [Fact]
    public void Buttons_held_when_the_focus_leaves_are_let_go_where_the_pointer_last_was()
    {
        var input = new InputState();
        messages.Record(LeftButtonDown, 1, PackedPoint.Of(20, 20));
        messages.Record(RightButtonDown, 3, PackedPoint.Of(21, 20));
        // wParam is the window that takes the focus (another program's); the releases go there, unseen.
        messages.Record(KillFocus, 0x0004_0A2E, 0);

        messages.Drain(input);

        Assert.Equal(
            [
                new PointerButtonEvent(PointerButton.Left, true, new Vector2(20, 20)),
                new PointerButtonEvent(PointerButton.Right, true, new Vector2(21, 20)),
                new PointerButtonEvent(PointerButton.Left, false, new Vector2(21, 20)),
                new PointerButtonEvent(PointerButton.Right, false, new Vector2(21, 20)),
            ],
            input.ButtonEvents);
        Assert.False(input.IsButtonDown(PointerButton.Left));
        Assert.False(input.IsButtonDown(PointerButton.Right));
    }
}
