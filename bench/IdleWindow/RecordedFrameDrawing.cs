using System.Numerics;
using SDL;
using static SDL.SDL3;

/// <summary>
/// Draws a <see cref="RecordedFrame"/> each frame. Its least cost: the fill that covers the window as a
/// clear, the plain opaque quads before the first textured one unblended in one call, and the rest
/// blended in one call from one atlas (the frame's textures stacked, and white rows for plain fills).
/// With <c>batches</c>, as the app's device draws it: a call for each run of one texture and blend mode.
/// </summary>
internal sealed unsafe class RecordedFrameDrawing : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private readonly SDL_Renderer* renderer;
    private readonly SDL_FColor? clear;
    private readonly List<(nint Texture, SDL_BlendMode Blend, SDL_Vertex[] Vertices)> calls = [];
    private readonly List<nint> textures = [];

    public RecordedFrameDrawing(SDL_Renderer* renderer, RecordedFrame frame, bool batches)
    {
        this.renderer = renderer;
        var quads = frame.Quads.Where(q => !q.CoversWindow(Width, Height)).ToList();
        if (frame.Quads.LastOrDefault(q => q.CoversWindow(Width, Height)) is { } cover) clear = Colour(cover.Color);
        if (batches) SeparateCalls(frame, quads);
        else OneAtlas(frame, quads);
    }

    /// <summary>Number of geometry calls a frame makes.</summary>
    public int Calls => calls.Count;

    public void Draw()
    {
        if (clear is { } c)
        {
            SDL_SetRenderDrawColorFloat(renderer, c.r, c.g, c.b, c.a);
            SDL_RenderClear(renderer);
        }
        foreach (var (texture, blend, vertices) in calls)
        {
            if (texture == 0) SDL_SetRenderDrawBlendMode(renderer, blend);
            else SDL_SetTextureBlendMode((SDL_Texture*)texture, blend);
            fixed (SDL_Vertex* v = vertices)
            {
                SDL_RenderGeometry(renderer, (SDL_Texture*)texture, v, vertices.Length, null, 0);
            }
        }
    }

    public void Dispose()
    {
        foreach (var texture in textures) SDL_DestroyTexture((SDL_Texture*)texture);
    }

    private void OneAtlas(RecordedFrame frame, List<RecordedQuad> quads)
    {
        var background = quads.TakeWhile(q => q.Texture == 0 && q.Color.W >= 1).ToList();
        if (background.Count > 0) calls.Add((0, SDL_BlendMode.SDL_BLENDMODE_NONE, Vertices(background, _ => Vector2.Zero)));
        var atlasWidth = frame.Textures.Values.Max(t => t.Width);
        var top = new Dictionary<int, int>();
        var height = 0;
        foreach (var (id, size) in frame.Textures)
        {
            top[id] = height;
            height += size.Height;
        }
        var white = height;
        height += 2;
        var atlas = MakeTexture(atlasWidth, height, white);
        var rest = quads.Skip(background.Count).ToList();
        calls.Add((atlas, SDL_BlendMode.SDL_BLENDMODE_BLEND, Vertices(rest, corner => corner.Quad.Texture == 0
            ? new Vector2(0.5f / atlasWidth, (white + 1f) / height)
            : new Vector2(corner.Uv.X * frame.Textures[corner.Quad.Texture].Width / atlasWidth, (top[corner.Quad.Texture] + corner.Uv.Y * frame.Textures[corner.Quad.Texture].Height) / height))));
    }

    private void SeparateCalls(RecordedFrame frame, List<RecordedQuad> quads)
    {
        var handles = frame.Textures.ToDictionary(t => t.Key, t => MakeTexture(t.Value.Width, t.Value.Height, t.Value.Height));
        foreach (var run in Runs(quads))
        {
            var blend = run[0].Texture == 0 && run[0].Color.W >= 1 ? SDL_BlendMode.SDL_BLENDMODE_NONE : SDL_BlendMode.SDL_BLENDMODE_BLEND;
            calls.Add((run[0].Texture == 0 ? 0 : handles[run[0].Texture], blend, Vertices(run, corner => corner.Uv)));
        }
    }

    /// <summary>Consecutive quads of one texture and, for plain fills, one blend mode.</summary>
    private static IEnumerable<List<RecordedQuad>> Runs(List<RecordedQuad> quads)
    {
        var run = new List<RecordedQuad>();
        foreach (var quad in quads)
        {
            if (run.Count > 0 && (run[0].Texture != quad.Texture || (run[0].Color.W >= 1) != (quad.Color.W >= 1) && quad.Texture == 0))
            {
                yield return run;
                run = [];
            }
            run.Add(quad);
        }
        if (run.Count > 0) yield return run;
    }

    /// <summary>A texture of half-transparent white with opaque white rows from <paramref name="whiteFrom"/> on.</summary>
    private nint MakeTexture(int width, int height, int whiteFrom)
    {
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        var pixels = new uint[width * height];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = i / width >= whiteFrom ? 0xFFFFFFFF : ((uint)(i * 7 % 256) << 24) | 0x00FFFFFF;
        fixed (uint* p = pixels)
        {
            SDL_UpdateTexture(texture, null, (nint)p, width * 4);
        }
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        textures.Add((nint)texture);
        return (nint)texture;
    }

    /// <summary>Two triangles a quad, with texture coordinates from <paramref name="uv"/>.</summary>
    private static SDL_Vertex[] Vertices(List<RecordedQuad> quads, Func<(RecordedQuad Quad, Vector2 Uv), Vector2> uv)
    {
        var vertices = new List<SDL_Vertex>();
        foreach (var quad in quads)
        {
            foreach (var corner in (ReadOnlySpan<int>)[0, 1, 2, 0, 2, 3])
            {
                var (position, texel) = quad.Corners[corner];
                var at = uv((quad, texel));
                vertices.Add(new SDL_Vertex { position = new SDL_FPoint { x = position.X, y = position.Y }, color = Colour(quad.Color), tex_coord = new SDL_FPoint { x = at.X, y = at.Y } });
            }
        }
        return [.. vertices];
    }

    private static SDL_FColor Colour(Vector4 c) => new() { r = c.X, g = c.Y, b = c.Z, a = c.W };
}
