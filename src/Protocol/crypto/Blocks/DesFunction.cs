using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ZANDREL.Encrypt.Blocks;

/// <summary>
/// DES under one key, table-driven: each round is eight lookups in <see cref="DesTables.SpBoxes"/>.
/// The initial permutation is done by bit swaps that also rotate both halves left by one bit; then the
/// expansion's eight 6-bit groups sit at bytes 0 to 3 of the half and of the half rotated right by four,
/// and the round keys are stored in that arrangement.
/// </summary>
internal sealed class DesFunction : BlockFunction
{
    private const int Rounds = 16;

    // Two words per round: key groups 8, 6, 4, 2 (bytes 0 to 3) and 7, 5, 3, 1.
    private readonly uint[] encryptKeys;
    private readonly uint[] decryptKeys;

    public DesFunction(ReadOnlySpan<byte> key)
    {
        encryptKeys = Schedule(BinaryPrimitives.ReadUInt64BigEndian(key));
        decryptKeys = new uint[encryptKeys.Length];
        for (var round = 0; round < Rounds; round++)
        {
            decryptKeys[2 * round] = encryptKeys[2 * (Rounds - 1 - round)];
            decryptKeys[(2 * round) + 1] = encryptKeys[(2 * (Rounds - 1 - round)) + 1];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override ulong Encrypt(ulong block) => Crypt(block, encryptKeys);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override ulong Decrypt(ulong block) => Crypt(block, decryptKeys);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ulong Crypt(ulong block, uint[] keys)
    {
        // The block's first four bytes, big-endian, are the left half.
        var bigEndian = BinaryPrimitives.ReverseEndianness(block);
        var left = (uint)(bigEndian >> 32);
        var right = (uint)bigEndian;

        var work = ((left >> 4) ^ right) & 0x0f0f0f0fu;
        right ^= work;
        left ^= work << 4;
        work = ((left >> 16) ^ right) & 0x0000ffffu;
        right ^= work;
        left ^= work << 16;
        work = ((right >> 2) ^ left) & 0x33333333u;
        left ^= work;
        right ^= work << 2;
        work = ((right >> 8) ^ left) & 0x00ff00ffu;
        left ^= work;
        right ^= work << 8;
        right = uint.RotateLeft(right, 1);
        work = (left ^ right) & 0xaaaaaaaau;
        left ^= work;
        right ^= work;
        left = uint.RotateLeft(left, 1);

        ref var sp = ref MemoryMarshal.GetArrayDataReference(DesTables.SpBoxes);
        ref var key = ref MemoryMarshal.GetArrayDataReference(keys);
        for (var round = 0; round < Rounds; round += 2)
        {
            left ^= Feistel(ref sp, right, Unsafe.Add(ref key, 2 * round), Unsafe.Add(ref key, (2 * round) + 1));
            right ^= Feistel(ref sp, left, Unsafe.Add(ref key, (2 * round) + 2), Unsafe.Add(ref key, (2 * round) + 3));
        }

        // The inverse permutation of the swapped halves.
        right = uint.RotateRight(right, 1);
        work = (left ^ right) & 0xaaaaaaaau;
        left ^= work;
        right ^= work;
        left = uint.RotateRight(left, 1);
        work = ((left >> 8) ^ right) & 0x00ff00ffu;
        right ^= work;
        left ^= work << 8;
        work = ((left >> 2) ^ right) & 0x33333333u;
        right ^= work;
        left ^= work << 2;
        work = ((right >> 16) ^ left) & 0x0000ffffu;
        left ^= work;
        right ^= work << 16;
        work = ((right >> 4) ^ left) & 0x0f0f0f0fu;
        left ^= work;
        right ^= work << 4;

        return BinaryPrimitives.ReverseEndianness(((ulong)right << 32) | left);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Feistel(ref uint sp, uint half, uint evenGroups, uint oddGroups)
    {
        var a = half ^ evenGroups;
        var b = uint.RotateRight(half, 4) ^ oddGroups;
        return Unsafe.Add(ref sp, (7 * 64) + (int)(a & 0x3f))
            | Unsafe.Add(ref sp, (5 * 64) + (int)((a >> 8) & 0x3f))
            | Unsafe.Add(ref sp, (3 * 64) + (int)((a >> 16) & 0x3f))
            | Unsafe.Add(ref sp, (1 * 64) + (int)((a >> 24) & 0x3f))
            | Unsafe.Add(ref sp, (6 * 64) + (int)(b & 0x3f))
            | Unsafe.Add(ref sp, (4 * 64) + (int)((b >> 8) & 0x3f))
            | Unsafe.Add(ref sp, (2 * 64) + (int)((b >> 16) & 0x3f))
            | Unsafe.Add(ref sp, (int)((b >> 24) & 0x3f));
    }

    /// <summary>The sixteen 48-bit round keys (PC-1, the rotations, PC-2), each cut into its eight 6-bit groups.</summary>
    private static uint[] Schedule(ulong key)
    {
        ulong selected = 0;
        foreach (var position in DesTables.KeyPermutation1) selected = (selected << 1) | ((key >> (64 - position)) & 1);
        var c = (uint)(selected >> 28) & 0x0fffffffu;
        var d = (uint)selected & 0x0fffffffu;

        var keys = new uint[2 * Rounds];
        for (var round = 0; round < Rounds; round++)
        {
            int shift = DesTables.KeyRotations[round];
            c = ((c << shift) | (c >> (28 - shift))) & 0x0fffffffu;
            d = ((d << shift) | (d >> (28 - shift))) & 0x0fffffffu;
            var both = ((ulong)c << 28) | d;
            ulong subkey = 0;
            foreach (var position in DesTables.KeyPermutation2) subkey = (subkey << 1) | ((both >> (56 - position)) & 1);

            uint Group(int index) => (uint)(subkey >> (42 - (6 * index))) & 0x3f;
            keys[2 * round] = Group(7) | (Group(5) << 8) | (Group(3) << 16) | (Group(1) << 24);
            keys[(2 * round) + 1] = Group(6) | (Group(4) << 8) | (Group(2) << 16) | (Group(0) << 24);
        }
        return keys;
    }
}
