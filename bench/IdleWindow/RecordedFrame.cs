using System.Globalization;
using System.Numerics;

/// <summary>A screen frame as "Benchmarks lobby-frame" writes it: its textures' sizes and its quads in order.</summary>
internal sealed class RecordedFrame
{
    public Dictionary<int, (int Width, int Height)> Textures { get; } = [];

    public List<RecordedQuad> Quads { get; } = [];

    public static RecordedFrame Read(string path)
    {
        var frame = new RecordedFrame();
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split(' ');
            var numbers = parts.Skip(1).Select(part => float.Parse(part, CultureInfo.InvariantCulture)).ToArray();
            switch (parts[0])
            {
                case "texture":
                    frame.Textures.Add((int)numbers[0], ((int)numbers[1], (int)numbers[2]));
                    break;
                case "quad":
                    var corners = Enumerable.Range(0, 4).Select(i => (new Vector2(numbers[1 + i * 4], numbers[2 + i * 4]), new Vector2(numbers[3 + i * 4], numbers[4 + i * 4]))).ToArray();
                    frame.Quads.Add(new RecordedQuad((int)numbers[0], corners, new Vector4(numbers[17], numbers[18], numbers[19], numbers[20])));
                    break;
                case "clear" or "blend":
                    // The window clears each frame itself; the lobby draws in alpha blending throughout.
                    break;
                default:
                    throw new FormatException($"Unknown line in {path}: {line}");
            }
        }
        return frame;
    }
}
