using Engine.Graphics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The engine's blend modes as OpenGL blend factors, for straight (not premultiplied) alpha.</summary>
internal static class GpuBlend
{
    /// <summary>
    /// Forgets the blend mode raylib remembers: its state outlives a window, and a new window's
    /// GL context starts from the defaults, so the next <see cref="Apply"/> must reach GL.
    /// </summary>
    public static void Reset() => Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);

    public static void Apply(Engine.Graphics.BlendMode mode)
    {
        switch (mode)
        {
            case Engine.Graphics.BlendMode.Opaque:
                Set(Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE, Rlgl.ZERO);
                break;
            case Engine.Graphics.BlendMode.Additive:
                Set(Rlgl.SRC_ALPHA, Rlgl.ONE, Rlgl.ONE, Rlgl.ONE);
                break;
            case Engine.Graphics.BlendMode.Multiply:
                Set(Rlgl.DST_COLOR, Rlgl.ZERO, Rlgl.ZERO, Rlgl.ONE);
                break;
            default:
                // "Over": exact on an opaque target (the screen); render targets keep a sound alpha.
                Set(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA);
                break;
        }
    }

    private static void Set(int sourceRgb, int destinationRgb, int sourceAlpha, int destinationAlpha)
    {
        Rlgl.SetBlendFactorsSeparate(sourceRgb, destinationRgb, sourceAlpha, destinationAlpha, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }
}
