using Engine.Loop;
using Engine.Scene;

namespace Engine.Graphics;

/// <summary>
/// A camera: renders the canvases into its target texture, or into the screen when it has none.
/// The main camera is the enabled camera enabled first; the player's <see cref="RenderState"/> keeps the enabled ones.
/// </summary>
public sealed class Camera : Component
{
    // The render state the camera was enabled in, so it leaves the list it joined.
    private RenderState? enabledIn;

    /// <summary>The running player's main camera, or null when no camera is enabled.</summary>
    public static Camera? Main => Player.CurrentOrNull?.Rendering.MainCamera;

    /// <summary>Where the camera renders; null renders into the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The colour the target is cleared to before the canvases are drawn.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Renders now: clears the target and draws every root canvas in order.</summary>
    public void Render() => RenderInto(TargetTexture, BackgroundColor);

    /// <summary>
    /// Draws the frame on the screen: the main camera's background (black without a camera that
    /// renders into the screen), then the canvases. The backend calls this in its render step.
    /// </summary>
    public static void RenderScreen()
    {
        var main = Main;
        RenderInto(null, main is { TargetTexture: null } ? main.BackgroundColor : Color.Black);
    }

    /// <summary>Adds the camera to the enabled cameras, after those enabled before it.</summary>
    protected override void OnEnable()
    {
        enabledIn = Player.Current.Rendering;
        enabledIn.EnabledCameras.Add(this);
    }

    /// <summary>Takes the camera out of the enabled cameras.</summary>
    protected override void OnDisable()
    {
        enabledIn?.EnabledCameras.Remove(this);
        enabledIn = null;
    }

    internal static void RenderInto(RenderTexture? target, Color background)
    {
        var device = Rendering.Device;
        device.BeginTarget(target);
        try
        {
            device.Clear(background);
            Player.CurrentOrNull?.Rendering.ContentDrawer?.Invoke(device);
        }
        finally
        {
            device.EndTarget();
        }
    }
}
