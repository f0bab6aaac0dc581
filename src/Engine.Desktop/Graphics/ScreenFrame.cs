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

    /// <summary>A texture as a frame drew it.</summary>
    private readonly record struct TextureUse(Texture Texture, int Version, FilterMode Filter);
}
