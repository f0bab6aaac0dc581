using System.Security.Cryptography;

namespace ZANDREL.Encrypt;

/// <summary>
/// CBC decryption of large inputs on several cores. A plaintext block depends only on its own and the
/// previous ciphertext block, so chunks cut on block boundaries decrypt independently, each with the
/// ciphertext block before it as its initialisation vector. The result is byte for byte that of one pass,
/// and the padding is checked exactly as one pass checks it.
/// </summary>
internal static class ParallelCbc
{
    /// <summary>Inputs shorter than this decrypt in one pass: below it the threads cost more than they save.</summary>
    public const int MinimumLength = 1024 * 1024;

    // A multiple of every block size; small enough to spread 1 MiB over several cores.
    internal const int ChunkLength = 128 * 1024;

    /// <summary>Whether <paramref name="cipher"/> (set up for CBC) should decrypt an input of this length here.</summary>
    public static bool Applies(SymmetricAlgorithm cipher, int length) =>
        cipher.Mode == CipherMode.CBC && length >= MinimumLength && length % (cipher.BlockSize / 8) == 0;

    /// <summary>
    /// Decrypts <paramref name="ciphertext"/> with the key, initialisation vector and padding of
    /// <paramref name="cipher"/>; the chunks run on ciphers made by <paramref name="createCipher"/> with the same key.
    /// </summary>
    /// <exception cref="CryptographicException">The padding does not check out (wrong key, damaged data).</exception>
    public static byte[] Decrypt(SymmetricAlgorithm cipher, byte[] ciphertext, Func<SymmetricAlgorithm> createCipher)
    {
        var block = cipher.BlockSize / 8;
        var bodyLength = ciphertext.Length - block;

        // The last block carries the padding: checking it first gives the exact output length.
        Span<byte> tail = stackalloc byte[block];
        var tailLength = cipher.DecryptCbc(ciphertext.AsSpan(bodyLength), ciphertext.AsSpan(bodyLength - block, block), tail, cipher.Padding);
        var plain = GC.AllocateUninitializedArray<byte>(bodyLength + tailLength);
        tail[..tailLength].CopyTo(plain.AsSpan(bodyLength));

        var firstIv = cipher.IV;
        var chunks = (bodyLength + ChunkLength - 1) / ChunkLength;
        Parallel.For(0, chunks, createCipher, (chunk, _, worker) =>
        {
            var start = chunk * ChunkLength;
            var length = Math.Min(ChunkLength, bodyLength - start);
            ReadOnlySpan<byte> iv = start == 0 ? firstIv : ciphertext.AsSpan(start - block, block);
            worker.DecryptCbc(ciphertext.AsSpan(start, length), iv, plain.AsSpan(start, length), PaddingMode.None);
            return worker;
        }, worker => worker.Dispose());
        return plain;
    }
}
