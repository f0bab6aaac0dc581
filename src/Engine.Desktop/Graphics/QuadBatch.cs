using Engine.Graphics;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Graphics;

/// <summary>
/// Quads of one texture and blend mode gathered into one geometry call; a quad of another texture,
/// a full batch, or any change of the renderer's state (the device flushes first) draws what is gathered.
/// </summary>
internal sealed unsafe class QuadBatch
{
    private const int Capacity = 4096;
    private static readonly int[] Indices = BuildIndices();

    private readonly SDL_Vertex[] vertices = new SDL_Vertex[Capacity * 4];
    private int count;
    private GpuTexture? texture;

    /// <summary>How the gathered quads combine with the target.</summary>
    public SDL_BlendMode Blend { get; private set; } = SDL_BlendMode.SDL_BLENDMODE_NONE;

    /// <summary>Number of geometry calls made.</summary>
    public long Calls { get; private set; }

    public void Add(SDL_Renderer* renderer, in Quad quad, GpuTexture? source, SDL_BlendMode blend)
    {
        if (count > 0 && (source != texture || blend != Blend || count == Capacity)) Flush(renderer);
        texture = source;
        Blend = blend;
        var c = (Color32)quad.Color;
        var colour = new SDL_FColor { r = c.R / 255f, g = c.G / 255f, b = c.B / 255f, a = c.A / 255f };
        var at = count * 4;
        vertices[at] = Vertex(quad.P0, quad.Uv0, colour);
        vertices[at + 1] = Vertex(quad.P1, quad.Uv1, colour);
        vertices[at + 2] = Vertex(quad.P2, quad.Uv2, colour);
        vertices[at + 3] = Vertex(quad.P3, quad.Uv3, colour);
        count++;
    }

    /// <summary>Draws what is gathered into the renderer's current target.</summary>
    public void Flush(SDL_Renderer* renderer)
    {
        if (count == 0) return;
        if (texture is null) SDL_SetRenderDrawBlendMode(renderer, Blend);
        else texture.SetBlend(Blend);
        fixed (SDL_Vertex* v = vertices)
        fixed (int* i = Indices)
        {
            SDL_RenderGeometry(renderer, texture is null ? null : texture.Handle, v, count * 4, i, count * 6);
        }
        Calls++;
        count = 0;
        texture = null;
    }

    private static SDL_Vertex Vertex(System.Numerics.Vector2 position, System.Numerics.Vector2 uv, SDL_FColor colour) =>
        new() { position = new SDL_FPoint { x = position.X, y = position.Y }, color = colour, tex_coord = new SDL_FPoint { x = uv.X, y = uv.Y } };

    // Two triangles a quad, its corners in order around it.
    private static int[] BuildIndices()
    {
        ReadOnlySpan<int> corners = [0, 1, 2, 0, 2, 3];
        var indices = new int[Capacity * 6];
        for (var i = 0; i < indices.Length; i++) indices[i] = i / 6 * 4 + corners[i % 6];
        return indices;
    }
}
