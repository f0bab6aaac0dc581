namespace Engine.Graphics;

/// <summary>
/// What the engine draws through. Coordinates are target pixels with (0, 0) at the top-left
/// corner and y downward; texture rows start at the top too. Calls come from the main thread in
/// this pattern: <see cref="BeginTarget"/>, then state changes and quads, then
/// <see cref="EndTarget"/>. The engine changes state only when it differs; batching quads
/// between state changes is the device's job.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>
    /// Starts drawing into <paramref name="target"/>, or into the screen (the window's back
    /// buffer, <see cref="Screen.Width"/> × <see cref="Screen.Height"/>) when null. No clip,
    /// blend mode <see cref="BlendMode.Alpha"/>.
    /// </summary>
    void BeginTarget(RenderTexture? target);

    /// <summary>Ends drawing into the current target; its pixels are complete after this returns.</summary>
    void EndTarget();

    /// <summary>Sets every pixel of the current target (ignoring the clip) to <paramref name="color"/>.</summary>
    void Clear(Color color);

    /// <summary>Restricts drawing to <paramref name="clip"/> (target pixels); null draws everywhere.</summary>
    void SetClip(RectInt? clip);

    /// <summary>Sets how the following quads combine with the target.</summary>
    void SetBlendMode(BlendMode mode);

    /// <summary>
    /// Draws a quad, sampling <paramref name="texture"/> at the quad's texture coordinates and
    /// multiplying by its colour, or filling it with its colour when the texture is null.
    /// A <see cref="Texture2D"/> is drawn with its pixels as of its last apply
    /// (<see cref="Texture2D.GetAppliedPixels"/>); a GPU device uploads them again whenever
    /// <see cref="Texture.Version"/> has changed. A <see cref="RenderTexture"/> is drawn with what was
    /// drawn into it. Destroyed textures are skipped.
    /// </summary>
    void DrawQuad(in Quad quad, Texture? texture);

    /// <summary>
    /// Copies the area <paramref name="area"/> (inside the target's bounds) of a render target,
    /// or of the screen when null, into <paramref name="destination"/>, row after row from the top.
    /// Not called between <see cref="BeginTarget"/> and <see cref="EndTarget"/>.
    /// </summary>
    void ReadPixels(RenderTexture? source, RectInt area, Span<Color32> destination);

    /// <summary>Frees what the device holds for a texture or render target; called once, when it is destroyed.</summary>
    void Release(Texture texture);
}
