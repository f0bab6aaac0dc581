using System.Reflection;
using System.Text;
using ZANDREL.Encrypt.Custom;

namespace ZANDREL;

/// <summary>
/// The key that enciphers every frame body: the MD5 text of the packet key seed compiled into this
/// assembly (see build/BuildSettings.props), so the client and a game server built alike share it.
/// </summary>
internal static class PacketKey
{
    /// <summary>The 32 uppercase hexadecimal digits of the MD5 of the packet key seed.</summary>
    public static string Text { get; } = CEncrypt.UMD5(ReadSeed());

    /// <summary>The ASCII bytes of <see cref="Text"/>; the same array on every read, to be used read-only.</summary>
    public static byte[] Bytes { get; } = Encoding.ASCII.GetBytes(Text);

    private static string ReadSeed()
    {
        foreach (var metadata in typeof(PacketKey).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key == "Zandrel.PacketKeySeed" && !string.IsNullOrEmpty(metadata.Value)) return metadata.Value;
        }
        throw new InvalidOperationException("The protocol library was built without the setting \"Zandrel.PacketKeySeed\".");
    }
}
