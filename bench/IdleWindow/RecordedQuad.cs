using System.Numerics;

/// <summary>A recorded quad: its texture (0 for a plain fill), its corners with their texture coordinates, its colour.</summary>
internal sealed record RecordedQuad(int Texture, (Vector2 Position, Vector2 Uv)[] Corners, Vector4 Color)
{
    public bool CoversWindow(int width, int height) =>
        Texture == 0 && Color.W >= 1 && Corners.Min(c => c.Position.X) <= 0 && Corners.Min(c => c.Position.Y) <= 0
        && Corners.Max(c => c.Position.X) >= width && Corners.Max(c => c.Position.Y) >= height;
}
