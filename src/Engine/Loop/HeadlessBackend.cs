using Engine.App;
using Engine.Audio;
using Engine.Graphics;
using Engine.Graphics.Software;
using Engine.Loop.Timing;

namespace Engine.Loop;

/// <summary>
/// The player without a window: the software graphics device (or the given one), no sound (or the
/// given output), a clipboard in memory. On a real clock it paces frames at 60 per second; on a
/// <see cref="ManualClock"/> (tests) each frame runs as soon as it is stepped. A completion posted
/// with <see cref="MainThreadContext.PostAndWake"/> ends the rest between frames, so its frame runs at once.
/// </summary>
public sealed class HeadlessBackend(IFrameClock? clock = null, ApplicationFacts? facts = null, IGraphicsDevice? graphics = null, IAudioOutput? audio = null) : IPlayerBackend
{
    private const int FrameRate = 60;

    private FramePacer? pacer;

    /// <inheritdoc />
    public IFrameClock Clock { get; } = clock ?? new RealClock();

    /// <inheritdoc />
    public ApplicationFacts Facts { get; } = facts ?? ApplicationFacts.Default;

    /// <inheritdoc />
    public IGraphicsDevice Graphics { get; } = graphics ?? new SoftwareDevice();

    /// <inheritdoc />
    public IAudioOutput Audio { get; } = audio ?? new SilentAudioOutput();

    /// <inheritdoc />
    public IClipboard Clipboard { get; } = new MemoryClipboard();

    /// <inheritdoc />
    public bool CloseRequested => false;

    /// <inheritdoc />
    public void Attach(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var mainThread = player.MainThreadContext;
        pacer = new FramePacer(new RealClock(), rest => mainThread.Rest(rest));
    }

    /// <inheritdoc />
    public void PollInput(Player player)
    {
    }

    /// <summary>Draws nothing.</summary>
    public void Render(Player player)
    {
    }

    /// <summary>On a real clock, waits until the frame's sixtieth of a second is over, or a completion wakes it.</summary>
    public void EndFrame(Player player)
    {
        if (Clock is ManualClock) return;
        pacer?.Wait(FrameRate);
    }
}
