/*
 * Exercises OutgoingFrames between a caller that queues frames and the RunAsync loop that sends
 * them through a PipeWriter. Each test starts the loop, brackets its replies with BeginReplies and
 * EndReplies, then calls Complete and awaits the loop's task, which must end within Patience. The
 * tests cover batching and order, a peer that is slow to read, and a broken stream; failure
 * reasons gather in a shared queue.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.IO.Pipelines;
using GameServer.Frames;

namespace GameServer.Tests.Frames;

public class OutgoingFramesTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Concurrent because the send loop may report from a pool thread while the test reads.
    /// </summary>
    private readonly ConcurrentQueue<string> failures = new();

    [Fact]
    public async Task RepliesToOneRead_GoOutInOneWrite_WithFramesQueuedMeanwhileInTheirPlace()
    {
        var socket = new WriteCountingStream();
        var frames = new OutgoingFrames(8, failures.Enqueue);
        var sending = frames.RunAsync(PipeWriter.Create(socket));

        frames.BeginReplies();
        Assert.True(frames.TryWrite(Frame(1, 10)));
        Assert.True(QueueFromAnotherThread(frames, Frame(2, 20)));
        Assert.True(frames.TryWrite(Frame(3, 30)));
        frames.EndReplies();

        // No wait comes before these asserts, so the write to the stream must have happened by the
        // time EndReplies returns.
        Assert.Equal([.. Frame(1, 10), .. Frame(2, 20), .. Frame(3, 30)], socket.ToArray());
        Assert.Equal(1, socket.Writes);
        frames.Complete();
        await sending.WaitAsync(Patience);
        Assert.Empty(failures);
    }

    [Fact]
    public async Task AFlushThePeerDoesNotTake_LeavesTheReceiveLoopFree_AndLaterFramesQueueUntilTheQueueIsFull()
    {
        // Frame 1 alone is 40 bytes, past the 16-byte threshold, so its flush stays pending until
        // the reader has brought the pipe under 8 bytes.
        var peer = new Pipe(new PipeOptions(pauseWriterThreshold: 16, resumeWriterThreshold: 8, useSynchronizationContext: false));
        var frames = new OutgoingFrames(2, failures.Enqueue);
        var sending = frames.RunAsync(peer.Writer);

        frames.BeginReplies();
        Assert.True(frames.TryWrite(Frame(1, 40)));
        frames.EndReplies();
        frames.BeginReplies();
        // With the first flush pending, the capacity of 2 takes frames 2 and 3 and refuses frame
        // 4, so 40 + 5 + 5 = 50 bytes arrive.
        var queued = new[] { frames.TryWrite(Frame(2, 5)), frames.TryWrite(Frame(3, 5)), frames.TryWrite(Frame(4, 5)) };
        frames.EndReplies();

        var received = await ReadAsync(peer.Reader, 50);

        Assert.Equal([true, true, false], queued);
        Assert.Equal([.. Frame(1, 40), .. Frame(2, 5), .. Frame(3, 5)], received);
        frames.Complete();
        await sending.WaitAsync(Patience);
        Assert.Empty(failures);
    }

    [Fact]
    public async Task AFailedFlush_IsReported_AndGivesTheWriterBackForTheSendLoopToEnd()
    {
        var frames = new OutgoingFrames(8, failures.Enqueue);
        var sending = frames.RunAsync(PipeWriter.Create(new WriteCountingStream { Broken = true }));

        frames.BeginReplies();
        frames.TryWrite(Frame(1, 10));
        frames.EndReplies();
        // The loop's task must still finish normally after the failed flush; an exception from it
        // would surface at the await.
        frames.Complete();

        await sending.WaitAsync(Patience);
        Assert.NotEmpty(failures);
        Assert.All(failures, reason => Assert.Equal("send failed: the peer is gone", reason));
    }

    private static byte[] Frame(byte mark, int length) => Enumerable.Repeat(mark, length).ToArray();

    // A frame from another thread than the one holding the writer for its replies, as a server tick sends one.
    private static bool QueueFromAnotherThread(OutgoingFrames frames, byte[] frame)
    {
        // A call that blocked here would fail the assert after Patience rather than hang the test.
        var queueing = Task.Run(() => frames.TryWrite(frame));
        Assert.True(queueing.Wait(Patience));
        return queueing.Result;
    }

    // Reads and consumes until length bytes came, as a peer does.
    private static async Task<byte[]> ReadAsync(PipeReader reader, int length)
    {
        var bytes = new List<byte>();
        while (bytes.Count < length)
        {
            var result = await reader.ReadAsync().AsTask().WaitAsync(Patience);
            bytes.AddRange(result.Buffer.ToArray());
            reader.AdvanceTo(result.Buffer.End);
        }

        return [.. bytes];
    }

    // The socket's stand-in: keeps what is written and counts the writes, or fails each one.
    private sealed class WriteCountingStream : MemoryStream
    {
        public int Writes { get; private set; }

        public bool Broken { get; init; }

        /// <summary>
        /// The stream-backed PipeWriter writes through this overload, so one call here is one write
        /// to the socket.
        /// </summary>
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (Broken) throw new IOException("the peer is gone");
            Writes++;
            return base.WriteAsync(buffer, cancellationToken);
        }
    }
}
