namespace Engine.Loop;

/// <summary>What a window adds to the frame loop: input, drawing and a close request.</summary>
public interface IPlayerBackend
{
    /// <summary>Reads the window's input for this frame (frame step 2).</summary>
    void PollInput(Player player);

    /// <summary>Draws the frame and presents it, waiting for the display where the driver does (frame step 6).</summary>
    void Render(Player player);

    /// <summary>True once the user has asked to close the window.</summary>
    bool CloseRequested { get; }
}
