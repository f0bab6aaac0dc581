/*
 * Adapts a HeadlessBackend into one whose frames are really drawn: clock, device, audio,
 * clipboard, facts, input and frame end are forwarded to it, while Render draws the cameras
 * instead.
 */
using Engine.App;
using Engine.Audio;
using Engine.Graphics;
using Engine.Loop;
using Engine.Loop.Timing;

namespace Benchmarks.Lobby;

/// <summary>The headless player's backend, but every frame drawn by the cameras onto its graphics device, as a window does.</summary>
internal sealed class DrawingBackend(IFrameClock clock, ApplicationFacts facts, IGraphicsDevice graphics) : IPlayerBackend
{
    /// <summary>
    /// Built from the same device the cameras draw on, so Graphics returns the caller's own device.
    /// </summary>
    private readonly HeadlessBackend headless = new(clock, facts, graphics);

    public IFrameClock Clock => headless.Clock;

    public IGraphicsDevice Graphics => headless.Graphics;

    public IAudioOutput Audio => headless.Audio;

    public IClipboard Clipboard => headless.Clipboard;

    public ApplicationFacts Facts => headless.Facts;

    /// <summary>
    /// Constant, so a run ends only when the caller stops stepping.
    /// </summary>
    public bool CloseRequested => false;

    public void Attach(Player player) => headless.Attach(player);

    public void PollInput(Player player) => headless.PollInput(player);

    public void Render(Player player) => Camera.RenderScreen();

    public void EndFrame(Player player) => headless.EndFrame(player);
}
