using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace ZANDREL.Encrypt.Blocks;

/// <summary>
/// Cipher block chaining over whole blocks; the source and destination may be the same memory. The loops,
/// like the block functions, are compiled optimised at once: a launch decrypts megabytes before tiered
/// compilation would have promoted them (twice the CPU time otherwise).
/// </summary>
internal static class CbcBlocks
{
    /// <summary>Enciphers whole blocks after <paramref name="chain"/> (the IV or the last ciphertext block); returns the new last ciphertext block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ulong Encrypt(BlockFunction cipher, ulong chain, ReadOnlySpan<byte> source, Span<byte> destination)
    {
        for (var offset = 0; offset < source.Length; offset += BlockFunction.BlockBytes)
        {
            chain = cipher.Encrypt(BinaryPrimitives.ReadUInt64LittleEndian(source[offset..]) ^ chain);
            BinaryPrimitives.WriteUInt64LittleEndian(destination[offset..], chain);
        }
        return chain;
    }

    /// <summary>Deciphers whole blocks after <paramref name="chain"/>; returns the last ciphertext block read.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ulong Decrypt(BlockFunction cipher, ulong chain, ReadOnlySpan<byte> source, Span<byte> destination)
    {
        for (var offset = 0; offset < source.Length; offset += BlockFunction.BlockBytes)
        {
            // Read before the write: the destination may be the source.
            var block = BinaryPrimitives.ReadUInt64LittleEndian(source[offset..]);
            BinaryPrimitives.WriteUInt64LittleEndian(destination[offset..], cipher.Decrypt(block) ^ chain);
            chain = block;
        }
        return chain;
    }

    public static ulong Read(ReadOnlySpan<byte> block) => BinaryPrimitives.ReadUInt64LittleEndian(block);
}
