/*
 * Rasterises quads on the CPU into arrays that stand for the screen and the render targets.
 * BeginTarget picks the array, the state and draw calls then act on it, and EndTarget lets go of
 * it; Clear and DrawQuad throw outside that pair, while ReadPixels works at any time. DrawQuad
 * clips a quad to a pixel range, fills plain opaque rectangles by rows, and otherwise samples
 * through TextureSampler and combines through PixelBlender pixel by pixel. Buffers are made on
 * first use and replaced when their size no longer matches.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Graphics.Software;

/// <summary>
/// A graphics device that draws into pixel blocks in memory: the screen and every render target
/// are arrays of <see cref="Color32"/>. Used headless and in tests; reads back exactly what it drew.
/// </summary>
public sealed class SoftwareDevice : IGraphicsDevice
{
    /// <summary>
    /// Weak keys: an entry does not keep its render target alive, and the pixels become collectable
    /// together with it.
    /// </summary>
    private readonly ConditionalWeakTable<RenderTexture, PixelBuffer> targets = new();
    private PixelBuffer? screen;
    private PixelBuffer? current;
    /// <summary>
    /// Kept beside the buffer so SamplerFor can tell when a target is being drawn into itself; null
    /// for the screen.
    /// </summary>
    private RenderTexture? currentTarget;
    private RectInt? clip;
    private BlendMode blend;

    /// <summary>Number of quads drawn since the device was made; lets tests see what a render emitted.</summary>
    public int QuadCount { get; private set; }

    /// <inheritdoc/>
    public void BeginTarget(RenderTexture? target)
    {
        if (current is not null) throw new InvalidOperationException("BeginTarget was called before the previous target ended.");
        current = target is null ? ScreenBuffer() : TargetBuffer(target);
        currentTarget = target;
        // Clip and blend mode start afresh for each target, so SetClip and SetBlendMode must be
        // called after BeginTarget to have an effect.
        clip = null;
        blend = BlendMode.Alpha;
    }

    /// <inheritdoc/>
    public void EndTarget()
    {
        current = null;
        currentTarget = null;
    }

    /// <inheritdoc/>
    public void Clear(Color color)
    {
        // Fills the whole buffer; the clip area is not applied.
        Array.Fill(Current.Pixels, (Color32)color);
    }

    /// <inheritdoc/>
    public void SetClip(RectInt? clipArea) => clip = clipArea;

    /// <inheritdoc/>
    public void SetBlendMode(BlendMode mode) => blend = mode;

    /// <inheritdoc/>
    public void DrawQuad(in Quad quad, Texture? texture)
    {
        var buffer = Current;
        if (texture is { IsDestroyed: true }) return;
        // Counted before clipping, so quads that end up touching no pixel count too; those with a
        // destroyed texture do not.
        QuadCount++;
        var sampler = SamplerFor(texture);
        var bounds = new RectInt(0, 0, buffer.Width, buffer.Height);
        // Intersecting with the buffer's own bounds keeps each index below inside the array, even
        // when the clip area reaches past the edges.
        if (clip is { } c) bounds = bounds.Intersect(c);

        var minX = MathF.Min(MathF.Min(quad.P0.X, quad.P1.X), MathF.Min(quad.P2.X, quad.P3.X));
        var maxX = MathF.Max(MathF.Max(quad.P0.X, quad.P1.X), MathF.Max(quad.P2.X, quad.P3.X));
        var minY = MathF.Min(MathF.Min(quad.P0.Y, quad.P1.Y), MathF.Min(quad.P2.Y, quad.P3.Y));
        var maxY = MathF.Max(MathF.Max(quad.P0.Y, quad.P1.Y), MathF.Max(quad.P2.Y, quad.P3.Y));
        // The range is rounded outward and its end is exclusive: a quad from 2.3 to 5.2 tries
        // columns 2 to 5, and the pixel-centre test then decides.
        var x0 = Math.Max(bounds.X, (int)MathF.Floor(minX));
        var x1 = Math.Min(bounds.Right, (int)MathF.Ceiling(maxX));
        var y0 = Math.Max(bounds.Y, (int)MathF.Floor(minY));
        var y1 = Math.Min(bounds.Bottom, (int)MathF.Ceiling(maxY));
        if (x0 >= x1 || y0 >= y1) return;

        if (texture is null && quad.Color.A >= 1f && blend is BlendMode.Alpha or BlendMode.Opaque && IsAxisAligned(quad))
        {
            // An opaque plain rectangle (backgrounds, bars) replaces whole rows at once; the
            // bounds are those of the pixel-centre rule below.
            var x0c = Math.Max(x0, (int)MathF.Ceiling(minX - 0.5f));
            // Exclusive end. Edges at 2.3 and 5.5 give ceil(1.8) = 2 and ceil(5.0) = 5, so columns
            // 2, 3 and 4 are filled; the centre of column 5 lies on the right edge and is left
            // out.
            var x1c = Math.Min(x1, (int)MathF.Ceiling(maxX - 0.5f));
            var color = (Color32)quad.Color;
            for (var y = Math.Max(y0, (int)MathF.Ceiling(minY - 0.5f)); y < Math.Min(y1, (int)MathF.Ceiling(maxY - 0.5f)); y++)
            {
                // A quad too narrow to reach a pixel centre, such as 2.6 to 3.4, leaves the range
                // empty.
                if (x1c > x0c) buffer.Pixels.AsSpan(y * buffer.Width + x0c, x1c - x0c).Fill(color);
            }
            return;
        }

        // The quad is mapped as a parallelogram spanned from P0 by P1 and P3; on this path P2 only
        // affects the bounding range.
        var across = quad.P1 - quad.P0;
        var down = quad.P3 - quad.P0;
        var det = across.X * down.Y - across.Y * down.X;
        // The determinant is the parallelogram's signed area; near zero the quad is collapsed to a
        // line or point and the divisions below would blow up.
        if (MathF.Abs(det) < 1e-6f) return;
        var uvAcross = quad.Uv1 - quad.Uv0;
        var uvDown = quad.Uv3 - quad.Uv0;
        var tint = new Vector4(quad.Color.R, quad.Color.G, quad.Color.B, quad.Color.A);

        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // Express the pixel centre in the quad's own axes: s across, t down, both 0..1 inside.
                var p = new Vector2(x + 0.5f, y + 0.5f) - quad.P0;
                // Solves p = s * across + t * down by Cramer's rule. With P0 at the origin, across
                // (4, 0) and down (0, 2), det is 8; pixel (1, 0) has its centre at (1.5, 0.5),
                // giving s = 0.375 and t = 0.25.
                var s = (p.X * down.Y - p.Y * down.X) / det;
                var t = (across.X * p.Y - across.Y * p.X) / det;
                // Half-open ranges give a centre lying exactly on an edge shared by two
                // neighbouring quads to one of them, so translucent seams are not blended twice.
                if (s < 0 || s >= 1 || t < 0 || t >= 1) continue;
                var color = sampler is { } sample ? sample.Sample(quad.Uv0 + uvAcross * s + uvDown * t) * tint : tint;
                var index = y * buffer.Width + x;
                buffer.Pixels[index] = PixelBlender.Blend(blend, color, buffer.Pixels[index]);
            }
        }
    }

    /// <inheritdoc/>
    public void ReadPixels(RenderTexture? source, RectInt area, Span<Color32> destination)
    {
        var buffer = source is null ? ScreenBuffer() : TargetBuffer(source);
        var bounds = new RectInt(0, 0, buffer.Width, buffer.Height);
        // An area that is cut by the bounds, or has a negative size, differs from its intersection
        // and is rejected.
        if (area.Intersect(bounds) != area) throw new ArgumentOutOfRangeException(nameof(area), $"{area} lies outside the {buffer.Width}x{buffer.Height} target.");
        if (destination.Length < area.Width * area.Height) throw new ArgumentException("The destination is too small for the area.", nameof(destination));
        for (var row = 0; row < area.Height; row++)
        {
            // Rows are packed without gaps from the start of the destination; elements beyond the
            // area stay untouched.
            buffer.Pixels.AsSpan((area.Y + row) * buffer.Width + area.X, area.Width).CopyTo(destination.Slice(row * area.Width, area.Width));
        }
        // The screen shows colours only, as a window does: what it reads back is opaque.
        if (source is not null) return;
        foreach (ref var pixel in destination[..(area.Width * area.Height)]) pixel = pixel with { A = 255 };
    }

    /// <inheritdoc/>
    public void Release(Texture texture)
    {
        // Only render targets own a buffer here. Using a released one again creates a new,
        // transparent buffer through TargetBuffer.
        if (texture is RenderTexture target) targets.Remove(target);
    }

    /// <summary>
    /// Compares exactly and expects P0 to P1 to be horizontal; mirrored rectangles pass, while one
    /// turned by 90 degrees takes the per-pixel path.
    /// </summary>
    private static bool IsAxisAligned(in Quad quad) =>
        quad.P0.Y == quad.P1.Y && quad.P1.X == quad.P2.X && quad.P2.Y == quad.P3.Y && quad.P3.X == quad.P0.X;

    private PixelBuffer Current => current ?? throw new InvalidOperationException("Drawing needs a target: call BeginTarget first.");

    private PixelBuffer ScreenBuffer()
    {
        // A changed screen size starts a new zeroed buffer, so the earlier picture is lost.
        if (screen is null || screen.Width != Screen.Width || screen.Height != Screen.Height) screen = new PixelBuffer(Screen.Width, Screen.Height);
        return screen;
    }

    private PixelBuffer TargetBuffer(RenderTexture target)
    {
        if (targets.TryGetValue(target, out var buffer) && buffer.Width == target.Width && buffer.Height == target.Height) return buffer;
        buffer = new PixelBuffer(target.Width, target.Height);
        targets.AddOrUpdate(target, buffer);
        return buffer;
    }

    /// <summary>
    /// Null means no texture: DrawQuad then uses the quad's colour alone.
    /// </summary>
    private TextureSampler? SamplerFor(Texture? texture)
    {
        switch (texture)
        {
            case null:
                return null;
            case Texture2D image:
                var (pixels, width, height) = image.AppliedPixels;
                return new TextureSampler(pixels, width, height, image.FilterMode);
            case RenderTexture target:
                // A target not drawn into yet gets its buffer here and samples as transparent.
                var buffer = TargetBuffer(target);
                // Drawing a target into itself reads a copy, as a GPU would need a second target.
                var drawn = target == currentTarget ? (Color32[])buffer.Pixels.Clone() : buffer.Pixels;
                return new TextureSampler(drawn, buffer.Width, buffer.Height, target.FilterMode);
            default:
                throw new NotSupportedException($"The software device cannot draw a {texture.GetType().Name}.");
        }
    }
}
