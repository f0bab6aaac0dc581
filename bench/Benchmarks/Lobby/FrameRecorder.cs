using System.Globalization;
using System.Text;
using Engine.Graphics;

namespace Benchmarks.Lobby;

/// <summary>
/// A graphics device that passes everything on and, while <see cref="Recording"/>, writes the screen's
/// clears, blend modes and quads as lines of text: "texture ID WIDTH HEIGHT" the first time a texture
/// is drawn, "clear R G B A", "blend MODE", and "quad TEXTURE" (0 for none) followed by the four corners'
/// x, y, u, v and the colour's r, g, b, a.
/// </summary>
internal sealed class FrameRecorder(IGraphicsDevice inner) : IGraphicsDevice
{
    private readonly Dictionary<Texture, int> textures = new(ReferenceEqualityComparer.Instance);
    private readonly StringBuilder lines = new();
    private bool onScreen;

    public bool Recording { get; set; }

    public string Text => lines.ToString();

    public void BeginTarget(RenderTexture? target)
    {
        onScreen = target is null;
        inner.BeginTarget(target);
    }

    public void EndTarget()
    {
        onScreen = false;
        inner.EndTarget();
    }

    public void Clear(Color color)
    {
        if (Writing) Line($"clear {color.R} {color.G} {color.B} {color.A}");
        inner.Clear(color);
    }

    public void SetClip(RectInt? clip)
    {
        if (Writing && clip is not null) throw new NotSupportedException("The recorded frame draws without a clip.");
        inner.SetClip(clip);
    }

    public void SetBlendMode(BlendMode mode)
    {
        if (Writing) Line($"blend {mode}");
        inner.SetBlendMode(mode);
    }

    public void DrawQuad(in Quad quad, Texture? texture)
    {
        if (Writing)
        {
            var id = 0;
            if (texture is not null && !textures.TryGetValue(texture, out id))
            {
                id = textures.Count + 1;
                textures.Add(texture, id);
                Line($"texture {id} {texture.Width} {texture.Height}");
            }
            var c = quad.Color;
            Line($"quad {id} {Corner(quad.P0, quad.Uv0)} {Corner(quad.P1, quad.Uv1)} {Corner(quad.P2, quad.Uv2)} {Corner(quad.P3, quad.Uv3)} {c.R} {c.G} {c.B} {c.A}");
        }
        inner.DrawQuad(quad, texture);
    }

    public void ReadPixels(RenderTexture? source, RectInt area, Span<Color32> destination) => inner.ReadPixels(source, area, destination);

    public void Release(Texture texture) => inner.Release(texture);

    private bool Writing => Recording && onScreen;

    private static string Corner(System.Numerics.Vector2 position, System.Numerics.Vector2 uv) =>
        string.Create(CultureInfo.InvariantCulture, $"{position.X} {position.Y} {uv.X} {uv.Y}");

    private void Line(FormattableString line) => lines.AppendLine(FormattableString.Invariant(line));
}
