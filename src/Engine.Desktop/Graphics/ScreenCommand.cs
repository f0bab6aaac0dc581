using System.Runtime.InteropServices;
using Engine.Graphics;

namespace Engine.Desktop.Graphics;

/// <summary>
/// One drawing command of a screen frame. Every field is four bytes wide, so the struct has no
/// padding and two frames compare as plain memory.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly struct ScreenCommand
{
    private ScreenCommand(ScreenCommandKind kind, int texture, Engine.Graphics.BlendMode blend, RectInt? clip, in Quad quad)
    {
        Kind = kind;
        Texture = texture;
        Blend = blend;
        HasClip = clip is null ? 0 : 1;
        Clip = clip ?? default;
        Quad = quad;
    }

    public ScreenCommandKind Kind { get; }

    /// <summary>The index of the quad's texture in its frame's texture list; -1 for a plain fill.</summary>
    public int Texture { get; }

    public Engine.Graphics.BlendMode Blend { get; }

    private int HasClip { get; }

    private RectInt Clip { get; }

    /// <summary>The quad drawn; for a clear, its colour.</summary>
    public Quad Quad { get; }

    public RectInt? ClipArea => HasClip != 0 ? Clip : null;

    public static ScreenCommand ClearWith(Engine.Graphics.Color color) => new(ScreenCommandKind.Clear, -1, default, null, new Quad { Color = color });

    public static ScreenCommand ClipTo(RectInt? clip) => new(ScreenCommandKind.Clip, -1, default, clip, default);

    public static ScreenCommand BlendWith(Engine.Graphics.BlendMode mode) => new(ScreenCommandKind.Blend, -1, mode, null, default);

    public static ScreenCommand Draw(in Quad quad, int texture) => new(ScreenCommandKind.Quad, texture, default, null, quad);
}
