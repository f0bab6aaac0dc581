namespace ZANDREL.Encrypt;

/// <summary>Turns a key text into key bytes: one byte per UTF-16 character, "?" for anything outside ASCII.</summary>
internal static class KeyText
{
    private const byte Replacement = (byte)'?';

    public static byte[] ToBytes(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var bytes = new byte[key.Length];
        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            bytes[i] = c < 0x80 ? (byte)c : Replacement;
        }
        return bytes;
    }
}
