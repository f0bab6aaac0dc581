namespace Engine.Desktop.Tests;

/// <summary>A point as window messages carry it in lParam: x in the low 16 bits, y in the next 16, each signed.</summary>
internal static class PackedPoint
{
    public static nint Of(int x, int y) => (nint)(uint)((ushort)(short)y << 16 | (ushort)(short)x);
}
