/*
 * Runs RC2 on one 64-bit block at a time, held in a ulong whose lowest 16 bits are word r0. The
 * constructor expands the key into 64 words, which both directions then only read. Encrypt
 * consumes them from 0 up, four per round, and Decrypt from 63 down, undoing each step in reverse
 * order.
 */
using System.Runtime.CompilerServices;

namespace ZANDREL.Encrypt.Blocks;

/// <summary>RC2 (RFC 2268) under one key: sixteen mixing and two mashing rounds over four 16-bit words.</summary>
internal sealed class Rc2Function : BlockFunction
{
    private readonly ushort[] keys;

    /// <param name="key">1 to 128 bytes.</param>
    /// <param name="effectiveBits">The effective key length in bits, 1 to 1024.</param>
    public Rc2Function(ReadOnlySpan<byte> key, int effectiveBits)
    {
        keys = Expand(key, effectiveBits);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override ulong Encrypt(ulong block)
    {
        var k = keys;
        int r0 = (ushort)block, r1 = (ushort)(block >> 16), r2 = (ushort)(block >> 32), r3 = (ushort)(block >> 48);
        var j = 0;
        for (var round = 0; round < 16; round++)
        {
            // Bits set in r3 pick from r2, clear bits from r1. Each line uses words the previous
            // ones have just changed, so the four cannot be reordered.
            r0 = Rotate(r0 + k[j++] + (r3 & r2) + (~r3 & r1), 1);
            r1 = Rotate(r1 + k[j++] + (r0 & r3) + (~r0 & r2), 2);
            r2 = Rotate(r2 + k[j++] + (r1 & r0) + (~r1 & r3), 3);
            r3 = Rotate(r3 + k[j++] + (r2 & r1) + (~r2 & r0), 5);
            if (round is 4 or 10)
            {
                // Mashing picks its key word by the low six bits of a neighbouring word, so it
                // leaves j alone.
                r0 = (r0 + k[r3 & 63]) & 0xffff;
                r1 = (r1 + k[r0 & 63]) & 0xffff;
                r2 = (r2 + k[r1 & 63]) & 0xffff;
                r3 = (r3 + k[r2 & 63]) & 0xffff;
            }
        }
        return Words(r0, r1, r2, r3);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override ulong Decrypt(ulong block)
    {
        var k = keys;
        int r0 = (ushort)block, r1 = (ushort)(block >> 16), r2 = (ushort)(block >> 32), r3 = (ushort)(block >> 48);
        var j = 63;
        for (var round = 15; round >= 0; round--)
        {
            r3 = (RotateBack(r3, 5) - k[j--] - (r2 & r1) - (~r2 & r0)) & 0xffff;
            r2 = (RotateBack(r2, 3) - k[j--] - (r1 & r0) - (~r1 & r3)) & 0xffff;
            r1 = (RotateBack(r1, 2) - k[j--] - (r0 & r3) - (~r0 & r2)) & 0xffff;
            r0 = (RotateBack(r0, 1) - k[j--] - (r3 & r2) - (~r3 & r1)) & 0xffff;
            // Encrypt mashes after rounds 4 and 10, so the mash is undone once rounds 5 and 11 are
            // unwound.
            if (round is 5 or 11)
            {
                r3 = (r3 - k[r2 & 63]) & 0xffff;
                r2 = (r2 - k[r1 & 63]) & 0xffff;
                r1 = (r1 - k[r0 & 63]) & 0xffff;
                r0 = (r0 - k[r3 & 63]) & 0xffff;
            }
        }
        return Words(r0, r1, r2, r3);
    }

    private static int Rotate(int word, int bits)
    {
        // The sum can carry past 16 bits; those bits must go before the right shift brings them
        // back in.
        word &= 0xffff;
        return ((word << bits) | (word >> (16 - bits))) & 0xffff;
    }

    /// <summary>
    /// Expects a word already within 16 bits, as Decrypt's masks ensure.
    /// </summary>
    private static int RotateBack(int word, int bits) => ((word >> bits) | (word << (16 - bits))) & 0xffff;

    private static ulong Words(int r0, int r1, int r2, int r3) =>
        (ushort)r0 | ((ulong)(ushort)r1 << 16) | ((ulong)(ushort)r2 << 32) | ((ulong)(ushort)r3 << 48);

    private static ushort[] Expand(ReadOnlySpan<byte> key, int effectiveBits)
    {
        var pi = Rc2Tables.PiTable;
        Span<byte> expanded = stackalloc byte[128];
        key.CopyTo(expanded);
        for (var i = key.Length; i < 128; i++) expanded[i] = pi[(expanded[i - 1] + expanded[i - key.Length]) & 0xff];
        var effectiveBytes = (effectiveBits + 7) / 8;
        // Keeps the bits left in the top effective byte: 64 bits give 8 bytes and mask 0xff, 63
        // bits give 8 and 0x7f.
        var mask = 0xff >> ((8 * effectiveBytes) - effectiveBits);
        expanded[128 - effectiveBytes] = pi[expanded[128 - effectiveBytes] & mask];
        // Runs downwards because each byte derives from later ones; with 64 bits, bytes 119 to 0
        // follow from the last eight alone.
        for (var i = 127 - effectiveBytes; i >= 0; i--) expanded[i] = pi[expanded[i + 1] ^ expanded[i + effectiveBytes]];

        var words = new ushort[64];
        for (var i = 0; i < 64; i++) words[i] = (ushort)(expanded[2 * i] | (expanded[(2 * i) + 1] << 8));
        return words;
    }
}
