using Engine.App;
using Engine.Audio;
using Engine.Graphics;
using Engine.Loop.Timing;

namespace Engine.Loop;

/// <summary>
/// What the player runs on: the clock, the graphics device, the sound output, the clipboard and the
/// application's facts, plus the window's part of the frame loop (input, drawing, a close request).
/// The desktop window, the headless backend and tests implement it.
/// </summary>
public interface IPlayerBackend
{
    /// <summary>The clock the frames are timed by.</summary>
    IFrameClock Clock { get; }

    /// <summary>The device everything is drawn with.</summary>
    IGraphicsDevice Graphics { get; }

    /// <summary>The output clips play on.</summary>
    IAudioOutput Audio { get; }

    /// <summary>The clipboard text is copied to and pasted from.</summary>
    IClipboard Clipboard { get; }

    /// <summary>What the executable says about the application: identity, version, directories.</summary>
    ApplicationFacts Facts { get; }

    /// <summary>Called once by the player it serves, from the player's constructor: reports the first screen size and focus.</summary>
    void Attach(Player player);

    /// <summary>Reads the window's input for this frame (frame step 2).</summary>
    void PollInput(Player player);

    /// <summary>Draws the frame and presents it, waiting for the display where the driver does (frame step 6).</summary>
    void Render(Player player);

    /// <summary>Ends the frame after its last step; a backend without a display paces frames here.</summary>
    void EndFrame(Player player);

    /// <summary>True once the user has asked to close the window.</summary>
    bool CloseRequested { get; }
}
