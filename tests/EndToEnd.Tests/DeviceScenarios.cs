/*
 * Holds a table of named drawings that take any graphics device, so the same calls can be run on
 * different devices and the pixels compared. Each drawing opens a target, clears it, issues quads
 * and closes it; a null target is the screen. Those that use a render texture fill and close it
 * first, then draw it to the screen, where its content becomes visible. Coordinates are in pixels,
 * and sizes and colours are picked so that a wrong flip, clip, blend or update changes the
 * picture.
 */
using System.Numerics;
using Engine.Graphics;

namespace EndToEnd.Tests;

/// <summary>Drawings that both graphics devices must render alike, each into the screen (and render targets).</summary>
internal static class DeviceScenarios
{
    public static readonly Dictionary<string, Action<IGraphicsDevice>> All = new()
    {
        ["fills, clip and clear"] = FillsAndClip,
        ["point-sampled texture and its update"] = PointSampledTexture,
        ["render target drawn and read"] = RenderTargetRoundTrip,
        ["render target drawn into itself"] = RenderTargetIntoItself,
        ["blend modes over an opaque screen"] = BlendModes,
        ["mirrored and rotated quads"] = MirroredAndRotated,
    };

    /// <summary>
    /// Takes byte channels and relies on the conversion from Color32 to Color; alpha is opaque
    /// unless given.
    /// </summary>
    private static Color Rgb(byte r, byte g, byte b, byte a = 255) => new Color32(r, g, b, a);

    private static Quad Box(float x, float y, float width, float height, Color color) =>
        Quad.FromRect(new Rect(x, y, width, height), Quad.FullUv, color);

    private static void FillsAndClip(IGraphicsDevice device)
    {
        device.BeginTarget(null);
        device.Clear(Rgb(20, 30, 60));
        device.DrawQuad(Box(10, 10, 100, 40, Rgb(230, 60, 50)), null);
        // The next quad is far larger than the clip, so only x 40 to 100 and y 60 to 90 may turn
        // green.
        device.SetClip(new RectInt(40, 60, 60, 30));
        device.DrawQuad(Box(0, 0, 320, 180, Rgb(40, 200, 90)), null);
        // Without lifting the clip, the yellow box at (150, 100) would be cut away entirely.
        device.SetClip(null);
        device.DrawQuad(Box(150, 100, 50, 50, Rgb(250, 220, 100)), null);
        // Spans -50 to -30 on both axes, so it lies wholly off the screen and must leave no trace.
        device.DrawQuad(Box(-50, -50, 20, 20, Rgb(255, 0, 255)), null);
        device.EndTarget();
    }

    private static void PointSampledTexture(IGraphicsDevice device)
    {
        var texture = new Texture2D(4, 2) { FilterMode = FilterMode.Point };
        texture.SetPixels32(
        [
            new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(255, 255, 255),
            new(0, 0, 0), new(255, 255, 0), new(0, 255, 255), new(255, 0, 255, 128),
        ]);
        texture.Apply();
        device.BeginTarget(null);
        device.Clear(Rgb(90, 90, 90));
        // Four by two texels over 160 by 80 pixels give blocks of 40 pixels, with hard edges under
        // point sampling.
        device.DrawQuad(Box(8, 8, 160, 80, Color.White), texture);
        // The texture changes between two draws of the same pass: the quad above must keep the old
        // texel and the one below must show the new one.
        texture.SetPixel(0, 0, new Color32(10, 20, 30));
        texture.Apply();
        device.DrawQuad(Box(180, 8, 80, 40, Color.White), texture);
        // The source rectangle starts at u 0.5, so only the right two columns are drawn, in blocks
        // of 60 by 30 pixels.
        device.DrawQuad(Quad.FromRect(new Rect(8, 100, 120, 60), new Rect(0.5f, 0, 0.5f, 1), Rgb(255, 128, 255)), texture);
        device.EndTarget();
    }

    private static void RenderTargetRoundTrip(IGraphicsDevice device)
    {
        var target = new RenderTexture(64, 32) { FilterMode = FilterMode.Point };
        device.BeginTarget(target);
        // Cleared to full transparency, so the two quarters left undrawn let the grey screen
        // through later.
        device.Clear(Rgb(0, 0, 0, 0));
        device.DrawQuad(Box(0, 0, 32, 16, Rgb(255, 80, 0)), null);
        // The filled quarters lie on one diagonal; a target read upside down would show them on
        // the other.
        device.DrawQuad(Box(32, 16, 32, 16, Rgb(0, 120, 255)), null);
        device.EndTarget();

        device.BeginTarget(null);
        device.Clear(Rgb(30, 30, 30));
        // Drawn at twice its size and then at its own size, to cover both scaled and one-to-one
        // sampling.
        device.DrawQuad(Box(20, 20, 128, 64, Color.White), target);
        device.DrawQuad(Box(200, 100, 64, 32, Color.White), target);
        device.EndTarget();
    }

    private static void RenderTargetIntoItself(IGraphicsDevice device)
    {
        var target = new RenderTexture(96, 48) { FilterMode = FilterMode.Point };
        device.BeginTarget(target);
        device.Clear(Rgb(20, 20, 20));
        device.DrawQuad(Box(0, 0, 24, 24, Rgb(220, 50, 50)), null);
        device.DrawQuad(Box(24, 24, 24, 24, Rgb(50, 220, 50)), null);
        device.SetClip(new RectInt(48, 0, 48, 48));
        // The quad is the whole target shifted right by 48 pixels. With the clip, only x 48 to 95
        // is written and only x 0 to 47 is read, so source and destination do not overlap: pixel
        // 60 takes its colour from pixel 12, inside the red box.
        device.DrawQuad(Box(48, 0, 96, 48, Color.White), target);
        device.EndTarget();

        device.BeginTarget(null);
        device.Clear(Rgb(0, 0, 40));
        device.DrawQuad(Box(10, 10, 192, 96, Color.White), target);
        device.EndTarget();
    }

    private static void BlendModes(IGraphicsDevice device)
    {
        device.BeginTarget(null);
        device.Clear(Rgb(100, 100, 100));
        device.SetBlendMode(BlendMode.Alpha);
        // Half-transparent red over grey 100 gives roughly (178, 50, 50).
        device.DrawQuad(Box(10, 10, 60, 60, Rgb(255, 0, 0, 128)), null);
        device.SetBlendMode(BlendMode.Additive);
        device.DrawQuad(Box(80, 10, 60, 60, Rgb(0, 100, 200, 128)), null);
        device.SetBlendMode(BlendMode.Multiply);
        // Multiplying grey 100 by this colour gives about (50, 100, 25); the full green channel
        // leaves the background's green as it was.
        device.DrawQuad(Box(150, 10, 60, 60, Rgb(128, 255, 64)), null);
        device.SetBlendMode(BlendMode.Opaque);
        // The low alpha is deliberate input: a device that still blended here would show mostly
        // grey.
        device.DrawQuad(Box(220, 10, 60, 60, Rgb(10, 200, 30, 40)), null);
        device.SetBlendMode(BlendMode.Alpha);
        // With alpha 0 this white box must leave the background unchanged.
        device.DrawQuad(Box(10, 100, 60, 60, Rgb(255, 255, 255, 0)), null);
        device.EndTarget();
    }

    private static void MirroredAndRotated(IGraphicsDevice device)
    {
        device.BeginTarget(null);
        device.Clear(Rgb(0, 0, 0));
        // Corners given right-to-left: a quad mirrored by a negative scale.
        device.DrawQuad(Quad.FromRect(new Rect(20, 20, 80, 50), Quad.FullUv, Rgb(200, 40, 40)) with
        {
            P0 = new Vector2(100, 20), P1 = new Vector2(20, 20), P2 = new Vector2(20, 70), P3 = new Vector2(100, 70),
        }, null);
        var centre = new Vector2(220, 90);
        // Turns by 30 degrees about the centre of the 80 by 60 rectangle, so its corner (180, 60)
        // lands near (200.4, 44.0) and all edges become slanted.
        var rotation = Matrix3x2.CreateRotation(MathF.PI / 6, centre);
        Vector2 Turn(float x, float y) => Vector2.Transform(new Vector2(x, y), rotation);
        // Corners and texture coordinates are given in the same order, so each corner keeps its
        // own coordinate after the turn.
        device.DrawQuad(new Quad(
            Turn(180, 60), Turn(260, 60), Turn(260, 120), Turn(180, 120),
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1),
            Rgb(60, 200, 120)), null);
        device.EndTarget();
    }
}
