using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ZANDREL.Encrypt.Custom;

/// <summary>
/// A XOR key expanded once for whole-vector work: the key repeated from phase 0 over one period
/// (a multiple of the vector width where that stays small) plus one vector, so any vector of input
/// finds its key bytes in one load. The last few keys used are kept; a key is compared by content,
/// so a caller changing its key array in place gets a new expansion. The expansions never change,
/// so any thread may use them.
/// </summary>
internal sealed class XorKeyPattern
{
    private const int MaxPeriod = 4096;
    private const int CacheSize = 8;

    private static readonly XorKeyPattern?[] Recent = new XorKeyPattern?[CacheSize];
    private static int lastSlot;
    private static XorKeyPattern? latest;

    private readonly byte[] key;
    private readonly int keyLength;
    private readonly byte[] pattern;
    private readonly int period;

    // Kept in the object, so a frame's call reads no array but the input: the first vector of the
    // pattern, and the key's first and last vector for the comparison (keys of one to two vectors).
    private readonly Vector<byte> firstKeys;
    private readonly Vector<byte> keyHead;
    private readonly Vector<byte> keyTail;

    private XorKeyPattern(ReadOnlySpan<byte> key)
    {
        this.key = key.ToArray();
        keyLength = key.Length;
        var width = Vector<byte>.Count;
        var common = (long)key.Length / (long)BigInteger.GreatestCommonDivisor(key.Length, width) * width;
        period = common <= MaxPeriod ? (int)common : key.Length;
        pattern = new byte[period + width];
        for (var filled = 0; filled < pattern.Length; filled += key.Length)
        {
            key[..Math.Min(key.Length, pattern.Length - filled)].CopyTo(pattern.AsSpan(filled));
        }

        firstKeys = new Vector<byte>(pattern);
        if (key.Length >= width)
        {
            keyHead = new Vector<byte>(key);
            keyTail = new Vector<byte>(key[^width..]);
        }
    }

    /// <summary>
    /// XORs <paramref name="data"/> in place under <paramref name="key"/> (not empty), key index 0 at its first byte.
    /// A key of exactly one vector over whole vectors needs no expansion: its one vector is the key itself, read
    /// from the caller's array, so that case neither looks up nor compares a key.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Xor(Span<byte> data, byte[] key)
    {
        var width = Vector<byte>.Count;
        if (Vector.IsHardwareAccelerated && key.Length == width && (data.Length & (width - 1)) == 0)
        {
            XorOneKeyVector(ref MemoryMarshal.GetReference(data), (nuint)data.Length, Vector.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(key)));
            return;
        }

        For(key).Apply(data);
    }

    /// <summary>The expansion of <paramref name="key"/> (not empty), made on first use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static XorKeyPattern For(byte[] key)
    {
        var known = Volatile.Read(ref latest);
        return known is not null && known.Matches(key) ? known : Find(key);
    }

    /// <summary>XORs <paramref name="data"/> in place, key index 0 at its first byte.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Apply(Span<byte> data)
    {
        var width = Vector<byte>.Count;
        if (!Vector.IsHardwareAccelerated || data.Length < width)
        {
            XorBytes(data);
            return;
        }

        ref var bytes = ref MemoryMarshal.GetReference(data);
        var whole = (nuint)(data.Length & -width);
        if (period == width && (nuint)data.Length == whole)
        {
            XorOneKeyVector(ref bytes, whole, firstKeys);
            return;
        }

        ApplyWithTail(ref bytes, (nuint)data.Length, whole);
    }

    // The last whole vector is taken from the bytes as they are now; stored after the main loop, it
    // covers the part of a vector that the loop leaves. Its key bytes start at its offset within the
    // period, since the period is a multiple of the key length.
    private void ApplyWithTail(ref byte bytes, nuint length, nuint whole)
    {
        ref var keys = ref MemoryMarshal.GetArrayDataReference(pattern);
        var width = (nuint)Vector<byte>.Count;
        var tailOffset = length - width;
        var tail = Vector.LoadUnsafe(ref bytes, tailOffset) ^ Vector.LoadUnsafe(ref keys, (uint)tailOffset % (uint)period);
        if (period == (int)width) XorOneKeyVector(ref bytes, whole, firstKeys);
        else XorPhased(ref bytes, whole, ref keys);
        Vector.StoreUnsafe(tail, ref bytes, tailOffset);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static XorKeyPattern Find(byte[] key)
    {
        var last = Volatile.Read(ref lastSlot);
        for (var i = 0; i < CacheSize; i++)
        {
            var known = Volatile.Read(ref Recent[(last - i) & (CacheSize - 1)]);
            if (known is not null && known.Matches(key))
            {
                Volatile.Write(ref latest, known);
                return known;
            }
        }

        var made = new XorKeyPattern(key);
        Volatile.Write(ref Recent[Interlocked.Increment(ref lastSlot) & (CacheSize - 1)], made);
        Volatile.Write(ref latest, made);
        return made;
    }

    // By content: up to two vectors compared inline, longer keys by the span helper.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Matches(byte[] other)
    {
        var length = keyLength;
        if (other.Length != length) return false;
        var width = Vector<byte>.Count;
        if (!Vector.IsHardwareAccelerated || length < width || length > 2 * width) return other.AsSpan().SequenceEqual(key);
        ref var bytes = ref MemoryMarshal.GetArrayDataReference(other);
        return Vector.LoadUnsafe(ref bytes) == keyHead && Vector.LoadUnsafe(ref bytes, (nuint)(length - width)) == keyTail;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void XorOneKeyVector(ref byte bytes, nuint end, Vector<byte> keyVector)
    {
        var width = (nuint)Vector<byte>.Count;
        nuint offset = 0;
        for (; offset + (4 * width) <= end; offset += 4 * width)
        {
            var a = Vector.LoadUnsafe(ref bytes, offset);
            var b = Vector.LoadUnsafe(ref bytes, offset + width);
            var c = Vector.LoadUnsafe(ref bytes, offset + (2 * width));
            var d = Vector.LoadUnsafe(ref bytes, offset + (3 * width));
            Vector.StoreUnsafe(a ^ keyVector, ref bytes, offset);
            Vector.StoreUnsafe(b ^ keyVector, ref bytes, offset + width);
            Vector.StoreUnsafe(c ^ keyVector, ref bytes, offset + (2 * width));
            Vector.StoreUnsafe(d ^ keyVector, ref bytes, offset + (3 * width));
        }

        for (; offset < end; offset += width)
        {
            Vector.StoreUnsafe(Vector.LoadUnsafe(ref bytes, offset) ^ keyVector, ref bytes, offset);
        }
    }

    private void XorPhased(ref byte bytes, nuint end, ref byte keys)
    {
        var width = (nuint)Vector<byte>.Count;
        var cycle = (nuint)period;
        nuint phase = 0;
        for (nuint offset = 0; offset < end; offset += width)
        {
            Vector.StoreUnsafe(Vector.LoadUnsafe(ref bytes, offset) ^ Vector.LoadUnsafe(ref keys, phase), ref bytes, offset);
            phase += width;
            if (phase >= cycle) phase -= cycle;
        }
    }

    private void XorBytes(Span<byte> data)
    {
        var phase = 0;
        for (var i = 0; i < data.Length; i++)
        {
            data[i] ^= key[phase];
            if (++phase == key.Length) phase = 0;
        }
    }
}
