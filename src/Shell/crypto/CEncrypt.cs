using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace ZANDREL.Encrypt.Custom;

/// <summary>Repeating-key XOR and the MD5 text digest from which the build's keys are derived.</summary>
public abstract class CEncrypt
{
    // Keys up to this length are expanded on the stack to one vector past the key, so every
    // vector-sized chunk of input finds its key bytes in one contiguous load.
    private const int StackPatternKeyLimit = 256;

    protected CEncrypt()
    {
    }

    /// <summary>
    /// XORs <paramref name="inputByteArray"/> in place with <paramref name="sKey"/> repeated over its length
    /// and returns the same array; applying it twice restores the input. An empty key fails with "InvalidKeySize".
    /// </summary>
    public static byte[] DoXOR(byte[] inputByteArray, byte[] sKey)
    {
        ArgumentNullException.ThrowIfNull(inputByteArray);
        ArgumentNullException.ThrowIfNull(sKey);
        if (sKey.Length == 0) throw new ArgumentException("InvalidKeySize");

        var data = inputByteArray.AsSpan();
        if (!Vector.IsHardwareAccelerated || data.Length < Vector<byte>.Count)
        {
            XorScalar(data, sKey, 0);
            return inputByteArray;
        }

        if (sKey.Length <= StackPatternKeyLimit)
        {
            Span<byte> pattern = stackalloc byte[StackPatternKeyLimit + Vector<byte>.Count];
            pattern = pattern[..(sKey.Length + Vector<byte>.Count)];
            for (var filled = 0; filled < pattern.Length; filled += sKey.Length)
            {
                sKey.AsSpan(0, Math.Min(sKey.Length, pattern.Length - filled)).CopyTo(pattern[filled..]);
            }
            XorVectorised(data, pattern, sKey.Length);
        }
        else
        {
            XorVectorised(data, sKey, sKey.Length);
        }
        return inputByteArray;
    }

    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="seed"/> as 32 uppercase hexadecimal digits.</summary>
    public static string UMD5(string seed)
    {
        ArgumentNullException.ThrowIfNull(seed);
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(seed)));
    }

    /// <summary>
    /// XORs whole vectors of <paramref name="data"/> with <paramref name="pattern"/> (the key repeated from
    /// phase 0), then the tail byte by byte. A chunk whose key bytes wrap past the end of the pattern
    /// (only when the pattern is the bare key) is done byte by byte too.
    /// </summary>
    private static void XorVectorised(Span<byte> data, ReadOnlySpan<byte> pattern, int keyLength)
    {
        var width = Vector<byte>.Count;
        var step = width % keyLength;
        ref var dataStart = ref MemoryMarshal.GetReference(data);
        ref var patternStart = ref MemoryMarshal.GetReference(pattern);
        var phase = 0;
        var offset = 0;
        for (; offset <= data.Length - width; offset += width)
        {
            if (phase + width <= pattern.Length)
            {
                var chunk = Vector.LoadUnsafe(ref dataStart, (nuint)offset);
                var key = Vector.LoadUnsafe(ref patternStart, (nuint)phase);
                Vector.StoreUnsafe(chunk ^ key, ref dataStart, (nuint)offset);
            }
            else
            {
                XorScalar(data.Slice(offset, width), pattern[..keyLength], phase);
            }
            phase += step;
            if (phase >= keyLength) phase -= keyLength;
        }
        XorScalar(data[offset..], pattern[..keyLength], phase);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void XorScalar(Span<byte> data, ReadOnlySpan<byte> key, int phase)
    {
        for (var i = 0; i < data.Length; i++)
        {
            data[i] ^= key[phase];
            if (++phase == key.Length) phase = 0;
        }
    }
}
