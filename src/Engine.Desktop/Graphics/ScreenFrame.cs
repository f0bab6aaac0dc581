using System.Runtime.InteropServices;
using Engine.Graphics;

namespace Engine.Desktop.Graphics;

/// <summary>
/// The drawing commands of one frame on the screen, kept so that the next frame can be compared
/// with it: a frame that draws exactly what the last one drew need not be drawn or shown again.
/// Textures are kept by identity, with the version and filter they were drawn with, so a texture
/// uploaded again or sampled differently makes the frame differ.
/// </summary>
internal sealed class ScreenFrame
{
    private readonly List<ScreenCommand> commands = [];
    private readonly List<TextureUse> textures = [];
    private readonly Dictionary<Texture, int> textureIndex = new(ReferenceEqualityComparer.Instance);

    /// <summary>The screen's size in pixels when the frame was drawn.</summary>
    public RectInt Area { get; private set; }

    public ReadOnlySpan<ScreenCommand> Commands => CollectionsMarshal.AsSpan(commands);

    /// <summary>Forgets the commands and starts a frame of the given size.</summary>
    public void Begin(RectInt area)
    {
        Area = area;
        commands.Clear();
        textures.Clear();
        textureIndex.Clear();
    }

    public void Add(in ScreenCommand command) => commands.Add(command);

    /// <summary>The index to record a quad of <paramref name="texture"/> with, adding it on first use.</summary>
    public int IndexOf(Texture texture)
    {
        if (textureIndex.TryGetValue(texture, out var index)) return index;
        index = textures.Count;
        textures.Add(new TextureUse(texture, texture.Version, texture.FilterMode));
        textureIndex.Add(texture, index);
        return index;
    }

    /// <summary>Whether the frame already draws <paramref name="texture"/>.</summary>
    public bool Uses(Texture texture) => textureIndex.ContainsKey(texture);

    public Texture TextureAt(int index) => textures[index].Texture;

    /// <summary>Whether both frames draw the same commands with the same textures, versions and filters, at the same size.</summary>
    public bool SameAs(ScreenFrame other) =>
        Area == other.Area
        && CollectionsMarshal.AsSpan(textures).SequenceEqual(CollectionsMarshal.AsSpan(other.textures))
        && MemoryMarshal.AsBytes(Commands).SequenceEqual(MemoryMarshal.AsBytes(other.Commands));

    /// <summary>
    /// Where this frame's pixels can differ from those of <paramref name="other"/>: the bounds, in
    /// both frames, of every quad that moved, changed colour, samples another texture (or another
    /// version of it), or is drawn in one frame only. Empty when the frames are the same; null when
    /// the size or a clear, clip or blend mode differs, where only drawing the whole frame is sure.
    /// </summary>
    public RectInt? DamageAgainst(ScreenFrame other)
    {
        if (Area != other.Area) return null;
        var damage = commands.Count == other.commands.Count ? QuadsChangedInPlace(other) : QuadsChangedBetweenSameEnds(other);
        return damage?.ToPixels(Area);
    }

    /// <summary>Frames of as many commands: the quads that differ at the same place in the list.</summary>
    private Bounds? QuadsChangedInPlace(ScreenFrame other)
    {
        var mine = Commands;
        var theirs = other.Commands;
        var damage = Bounds.None;
        for (var i = 0; i < mine.Length; i++)
        {
            if (Same(mine[i], other, theirs[i])) continue;
            if (mine[i].Kind != ScreenCommandKind.Quad || theirs[i].Kind != ScreenCommandKind.Quad) return null;
            damage = damage.Add(mine[i].Quad).Add(theirs[i].Quad);
        }
        return damage;
    }

    /// <summary>
    /// Frames of different lengths: everything between the commands both begin with and those both
    /// end with, if that is only quads (the state the common end is drawn in is then the same).
    /// </summary>
    private Bounds? QuadsChangedBetweenSameEnds(ScreenFrame other)
    {
        var mine = Commands;
        var theirs = other.Commands;
        var shorter = Math.Min(mine.Length, theirs.Length);
        var start = 0;
        while (start < shorter && Same(mine[start], other, theirs[start])) start++;
        var end = 0;
        while (end < shorter - start && Same(mine[^(end + 1)], other, theirs[^(end + 1)])) end++;
        var damage = Bounds.None;
        return AddQuads(mine[start..^end], ref damage) && AddQuads(theirs[start..^end], ref damage) ? damage : null;
    }

    /// <summary>Adds the quads to the box; false when there is a command of another kind among them.</summary>
    private static bool AddQuads(ReadOnlySpan<ScreenCommand> span, ref Bounds damage)
    {
        foreach (ref readonly var command in span)
        {
            if (command.Kind != ScreenCommandKind.Quad) return false;
            damage = damage.Add(command.Quad);
        }
        return true;
    }

    private bool Same(in ScreenCommand command, ScreenFrame other, in ScreenCommand theirs) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<ScreenCommand>(in command)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<ScreenCommand>(in theirs)))
        && (command.Kind != ScreenCommandKind.Quad || SameTexture(command.Texture, other, theirs.Texture));

    private bool SameTexture(int index, ScreenFrame other, int otherIndex) =>
        index < 0 ? otherIndex < 0 : otherIndex >= 0 && textures[index] == other.textures[otherIndex];

    /// <summary>A growing box around quads, in pixels.</summary>
    private readonly record struct Bounds(float Left, float Top, float Right, float Bottom)
    {
        public static Bounds None => new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

        public Bounds Add(in Quad q) => new(
            MathF.Min(Left, MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X))),
            MathF.Min(Top, MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y))),
            MathF.Max(Right, MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X))),
            MathF.Max(Bottom, MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y))));

        /// <summary>The whole pixels the box touches, with a pixel to spare for filtering, inside <paramref name="area"/>.</summary>
        public RectInt ToPixels(RectInt area)
        {
            if (Left > Right) return default;
            var left = (int)MathF.Floor(Left) - 1;
            var top = (int)MathF.Floor(Top) - 1;
            var box = new RectInt(left, top, (int)MathF.Ceiling(Right) + 1 - left, (int)MathF.Ceiling(Bottom) + 1 - top);
            return box.Intersect(area);
        }
    }

    /// <summary>A texture as a frame drew it.</summary>
    private readonly record struct TextureUse(Texture Texture, int Version, FilterMode Filter);
}
