using System.Buffers.Binary;
using System.Text;

namespace TestKit;

/// <summary>Rewrites the sizes zip entries declare, as a hostile or damaged archive would.</summary>
public static class ZipSizes
{
    /// <summary>Sets the uncompressed size the named entries declare, in their local headers and in the central directory.</summary>
    public static void Declare(string path, IEnumerable<string> entryNames, uint size)
    {
        var bytes = File.ReadAllBytes(path);
        var names = entryNames.ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i + 46 < bytes.Length; i++)
        {
            var signature = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i));
            if (signature == 0x04034b50 && names.Contains(Name(bytes, i + 30, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(i + 26)))))
            {
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i + 22), size);
            }
            else if (signature == 0x02014b50 && names.Contains(Name(bytes, i + 46, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(i + 28)))))
            {
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i + 24), size);
            }
        }
        File.WriteAllBytes(path, bytes);
    }

    private static string Name(byte[] bytes, int at, int length) => at + length <= bytes.Length ? Encoding.UTF8.GetString(bytes, at, length) : "";
}
