using System.Security.Cryptography;

namespace ZANDREL.Encrypt.Blocks;

/// <summary>
/// A CBC encryptor or decryptor over a <see cref="BlockFunction"/>, with PKCS#7 or no padding. A padded
/// decryptor holds back the last block it was given until the final call, which removes the padding.
/// After the final call it starts again from the initialisation vector.
/// </summary>
internal sealed class CbcTransform : ICryptoTransform
{
    private readonly BlockFunction cipher;
    private readonly bool encrypting;
    private readonly bool padded;
    private readonly ulong iv;
    private readonly byte[] heldBack = new byte[BlockFunction.BlockBytes];
    private ulong chain;
    private bool holding;

    public CbcTransform(BlockFunction cipher, ReadOnlySpan<byte> iv, bool encrypting, bool padded)
    {
        this.cipher = cipher;
        this.encrypting = encrypting;
        this.padded = padded;
        this.iv = CbcBlocks.Read(iv);
        chain = this.iv;
    }

    public int InputBlockSize => BlockFunction.BlockBytes;

    public int OutputBlockSize => BlockFunction.BlockBytes;

    public bool CanTransformMultipleBlocks => true;

    public bool CanReuseTransform => true;

    public int TransformBlock(byte[] inputBuffer, int inputOffset, int inputCount, byte[] outputBuffer, int outputOffset)
    {
        var input = Checked(inputBuffer, inputOffset, inputCount);
        ArgumentNullException.ThrowIfNull(outputBuffer);
        if (input.Length % BlockFunction.BlockBytes != 0) throw new ArgumentOutOfRangeException(nameof(inputCount), "The count is not a whole number of blocks.");
        var output = outputBuffer.AsSpan(outputOffset);
        if (encrypting)
        {
            chain = CbcBlocks.Encrypt(cipher, chain, input, output[..input.Length]);
            return input.Length;
        }
        if (!padded || input.IsEmpty)
        {
            chain = CbcBlocks.Decrypt(cipher, chain, input, output[..input.Length]);
            return input.Length;
        }

        // The last block may be the padding: it waits for the next call.
        var written = 0;
        if (holding)
        {
            chain = CbcBlocks.Decrypt(cipher, chain, heldBack, output[..BlockFunction.BlockBytes]);
            written = BlockFunction.BlockBytes;
        }
        var body = input[..^BlockFunction.BlockBytes];
        chain = CbcBlocks.Decrypt(cipher, chain, body, output.Slice(written, body.Length));
        input[^BlockFunction.BlockBytes..].CopyTo(heldBack);
        holding = true;
        return written + body.Length;
    }

    public byte[] TransformFinalBlock(byte[] inputBuffer, int inputOffset, int inputCount)
    {
        var input = Checked(inputBuffer, inputOffset, inputCount);
        try
        {
            if (encrypting)
            {
                var output = new byte[CbcMessage.CiphertextLength(input.Length, padded)];
                CbcMessage.Encrypt(cipher, chain, input, output, padded);
                return output;
            }
            if (input.Length % BlockFunction.BlockBytes != 0) throw new CryptographicException(Pkcs7.PartialBlock);
            if (!holding)
            {
                // No ciphertext at all decrypts to nothing, as the platform's decryptor has it.
                return input.IsEmpty ? [] : CbcMessage.Decrypt(cipher, chain, input, padded);
            }
            var joined = new byte[BlockFunction.BlockBytes + input.Length];
            heldBack.CopyTo(joined, 0);
            input.CopyTo(joined.AsSpan(BlockFunction.BlockBytes));
            return CbcMessage.Decrypt(cipher, chain, joined, padded);
        }
        finally
        {
            chain = iv;
            holding = false;
        }
    }

    public void Dispose()
    {
    }

    private static ReadOnlySpan<byte> Checked(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, buffer.Length - offset);
        return buffer.AsSpan(offset, count);
    }
}
