using System.Text;

namespace Engine.Assets;

/// <summary>A text or binary file of a bundle (.txt, .json, .bytes) as it was packed.</summary>
public sealed class TextAsset
{
    private readonly byte[] bytes;

    /// <summary>A file named <paramref name="name"/> holding <paramref name="bytes"/>.</summary>
    public TextAsset(string name, byte[] bytes)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        this.bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    /// <summary>A name for logs and asset lookups.</summary>
    public string Name { get; set; }

    /// <summary>The file's bytes.</summary>
    public ReadOnlySpan<byte> Bytes => bytes;

    /// <summary>The file as UTF-8 text; a byte-order mark is dropped.</summary>
    public string Text => new UTF8Encoding(false).GetString(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes);

    /// <summary>The file as text, as <see cref="Text"/> gives it.</summary>
    public override string ToString() => Text;
}
