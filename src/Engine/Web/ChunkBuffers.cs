using System.Buffers;

namespace Engine.Web;

/// <summary>
/// The body copy's buffers. With a digest there are two that take turns: a chunk written to the file is
/// digested on a worker while the next one is read and written, one digest at a time, in order.
/// </summary>
internal sealed class ChunkBuffers : IAsyncDisposable
{
    private readonly BodyDigest? digest;
    private readonly byte[][] buffers;
    private Task digesting = Task.CompletedTask;
    private int current;

    public ChunkBuffers(int size, BodyDigest? digest)
    {
        this.digest = digest;
        buffers = digest is null ? [ArrayPool<byte>.Shared.Rent(size)] : [ArrayPool<byte>.Shared.Rent(size), ArrayPool<byte>.Shared.Rent(size)];
    }

    /// <summary>The buffer the next chunk is read into.</summary>
    public byte[] Current => buffers[current];

    /// <summary>
    /// Hands the first <paramref name="length"/> bytes of <see cref="Current"/> to the digest once the chunk before
    /// is digested (its buffer is then free), and turns to the other buffer.
    /// </summary>
    public async ValueTask DigestAsync(int length)
    {
        if (digest is null) return;
        await digesting.ConfigureAwait(false);
        var chunk = buffers[current];
        digesting = Task.Run(() => digest.Append(chunk.AsSpan(0, length)));
        current ^= 1;
    }

    /// <summary>Waits until every chunk handed over is digested, then gives the buffers back.</summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            await digesting.ConfigureAwait(false);
        }
        finally
        {
            foreach (var buffer in buffers) ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
