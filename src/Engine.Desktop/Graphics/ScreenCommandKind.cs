namespace Engine.Desktop.Graphics;

/// <summary>What a <see cref="ScreenCommand"/> does.</summary>
internal enum ScreenCommandKind
{
    Clear,
    Clip,
    Blend,
    Quad,
}
