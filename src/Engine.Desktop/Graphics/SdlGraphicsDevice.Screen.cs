using Engine.Graphics;

namespace Engine.Desktop.Graphics;

// The screen's frames: recorded, compared with the frame on the window, replayed when they differ.
public sealed partial class SdlGraphicsDevice
{
    /// <summary>Records a screen command while the frame is only recorded, and says so; otherwise the caller carries it out.</summary>
    private bool Recording(in ScreenCommand command)
    {
        if (!onScreen) return false;
        frame.Add(command);
        return !frameDrawn;
    }

    /// <summary>Replays the commands recorded so far into the back buffer; later commands of the frame go straight to it.</summary>
    private void DrawRecorded()
    {
        frameDrawn = true;
        var area = visible;
        visible = frame.Area;
        StartDrawing(null);
        foreach (ref readonly var command in frame.Commands)
        {
            switch (command.Kind)
            {
                case ScreenCommandKind.Clear:
                    ClearTarget(command.Quad.Color);
                    break;
                case ScreenCommandKind.Clip:
                    ApplyClip(command.ClipArea);
                    break;
                case ScreenCommandKind.Blend:
                    drawnBlend = command.Blend;
                    break;
                default:
                    var texture = command.Texture < 0 ? null : frame.TextureAt(command.Texture);
                    if (texture is not { IsDestroyed: true }) Draw(command.Quad, texture, replayed: true);
                    break;
            }
        }
        visible = area;
    }

    /// <summary>The screen is not readable now (already presented, or not drawn yet): render it off screen and read that.</summary>
    private static void ReadRenderedScreen(RectInt area, Span<Color32> destination)
    {
        var shot = ScreenCapture.CaptureAsTexture();
        try
        {
            var pixels = shot.GetPixels32();
            for (var row = 0; row < area.Height; row++)
            {
                pixels.AsSpan((area.Y + row) * shot.Width + area.X, area.Width).CopyTo(destination.Slice(row * area.Width, area.Width));
            }
        }
        finally
        {
            shot.Destroy();
        }
    }
}
