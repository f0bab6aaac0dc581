using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Graphics;
using Engine.Input;
using Engine.Loop;
using Engine.Loop.Timing;

namespace EndToEnd.Tests;

/// <summary>
/// A backend that runs the real window (its frames, events and keyboard) but takes its pointer from
/// the test: each frame plays the next queued pointer state (position and left button), so clicks
/// go through the event system's hit test like a user's.
/// </summary>
internal sealed class ScriptedPointer(IPlayerBackend window) : IPlayerBackend
{
    private readonly Queue<(Vector2 Position, bool Down)> states = new();
    private (Vector2 Position, bool Down) current = (new Vector2(-10, -10), false);

    public IFrameClock Clock => window.Clock;

    public IGraphicsDevice Graphics => window.Graphics;

    public IAudioOutput Audio => window.Audio;

    public IClipboard Clipboard => window.Clipboard;

    public ApplicationFacts Facts => window.Facts;

    public bool CloseRequested => window.CloseRequested;

    /// <summary>Whether queued states are still to be played.</summary>
    public bool IsBusy => states.Count > 0;

    /// <summary>Moves to <paramref name="point"/>, presses for one frame and releases there.</summary>
    public void Click(Vector2 point)
    {
        states.Enqueue((point, false));
        states.Enqueue((point, true));
        states.Enqueue((point, false));
    }

    public void Attach(Player player) => window.Attach(player);

    public void PollInput(Player player)
    {
        window.PollInput(player);
        if (states.TryDequeue(out var next)) current = next;
        player.Input.MovePointer(current.Position);
        if (current.Down) player.Input.PressButton(PointerButton.Left);
        else player.Input.ReleaseButton(PointerButton.Left);
    }

    public void Render(Player player) => window.Render(player);

    public void EndFrame(Player player) => window.EndFrame(player);
}
