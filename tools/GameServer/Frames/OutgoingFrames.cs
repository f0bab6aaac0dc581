using System.Buffers;
using System.IO.Pipelines;
using System.Net.Sockets;
using System.Threading.Channels;

namespace GameServer.Frames;

/// <summary>
/// The frames going out on one connection, through one pipe writer. While the receive loop handles a
/// read it may hold the writer: its replies then go straight into the writer behind whatever was queued
/// before them, with one flush at the end of the read, on its own thread. Every other frame waits in a
/// bounded queue that the send loop drains, writing the frames waiting and then flushing once.
/// </summary>
internal sealed class OutgoingFrames
{
    /// <summary>Bytes written before a flush even though more frames wait.</summary>
    public const int FlushThreshold = 64 * 1024;

    private readonly Channel<byte[]> queue;
    // Held by whoever writes into the pipe writer: the send loop, or the receive loop for one read's replies and their flush.
    private readonly SemaphoreSlim writing = new(1, 1);
    private readonly Action<string> fail;
    private PipeWriter? writer;
    // The thread of the receive loop while it holds the writer for its replies; 0 otherwise.
    private int replyThread;
    private int unflushed;

    /// <param name="capacity">Frames the queue holds.</param>
    /// <param name="fail">Called with the reason when a write fails.</param>
    public OutgoingFrames(int capacity, Action<string> fail)
    {
        this.fail = fail;
        // Synchronous continuations: the send loop, when it waits for a frame, runs on the thread that queues one.
        queue = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(capacity) { SingleReader = true, AllowSynchronousContinuations = true });
    }

    /// <summary>
    /// Writes <paramref name="frame"/> on the receive loop's thread while it holds the writer and nothing it
    /// cannot write waits, and queues it otherwise; false when the queue is full.
    /// </summary>
    public bool TryWrite(byte[] frame)
    {
        if (replyThread != Environment.CurrentManagedThreadId || !WriteQueued()) return queue.Writer.TryWrite(frame);
        writer!.Write(frame);
        unflushed += frame.Length;
        return true;
    }

    /// <summary>Queues <paramref name="frames"/>, waiting while the queue is full.</summary>
    public ValueTask WriteAsync(byte[] frames, CancellationToken cancel) => queue.Writer.WriteAsync(frames, cancel);

    /// <summary>Lets the calling receive loop write its replies itself when the writer is free.</summary>
    public void BeginReplies()
    {
        if (writer is not null && writing.Wait(0)) replyThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// Ends the replies begun by <see cref="BeginReplies"/>: writes what was queued meanwhile and flushes. A flush the
    /// socket does not take at once finishes in the background, the writer held until then, so the receive loop reads on
    /// and a client that stops reading fills its queue.
    /// </summary>
    public void EndReplies()
    {
        if (replyThread == 0) return;
        replyThread = 0;
        WriteQueued();
        if (unflushed == 0)
        {
            writing.Release();
            return;
        }

        unflushed = 0;
        var flush = writer!.FlushAsync();
        if (flush.IsCompletedSuccessfully)
        {
            _ = flush.Result;
            writing.Release();
        }
        else
        {
            _ = ReleaseWhenFlushedAsync(flush);
        }
    }

    /// <summary>Ends the queue: the send loop writes what is queued and completes the writer.</summary>
    public void Complete() => queue.Writer.TryComplete();

    /// <summary>The send loop: until <see cref="Complete"/>, writes every frame queued and then flushes once, so a busy queue goes out in few sends.</summary>
    public async Task RunAsync(PipeWriter pipe)
    {
        writer = pipe;
        try
        {
            // Complete ends the wait and the socket's disposal ends a flush: no token needed.
            while (await queue.Reader.WaitToReadAsync())
            {
                await writing.WaitAsync();
                try
                {
                    WriteQueued();
                    if (unflushed > 0)
                    {
                        unflushed = 0;
                        await pipe.FlushAsync();
                    }
                }
                finally
                {
                    writing.Release();
                }
            }

            await writing.WaitAsync();
            await pipe.CompleteAsync();
        }
        catch (Exception e) when (IsSendFault(e))
        {
            fail($"send failed: {e.Message}");
        }
    }

    private static bool IsSendFault(Exception e) => e is IOException or SocketException or ObjectDisposedException or OperationCanceledException;

    // Moves queued frames into the writer, up to a flush's worth; true when none is left waiting.
    private bool WriteQueued()
    {
        while (unflushed < FlushThreshold)
        {
            if (!queue.Reader.TryRead(out var frame)) return true;
            writer!.Write(frame);
            unflushed += frame.Length;
        }

        return false;
    }

    private async Task ReleaseWhenFlushedAsync(ValueTask<FlushResult> flush)
    {
        try
        {
            await flush;
        }
        catch (Exception e) when (IsSendFault(e))
        {
            fail($"send failed: {e.Message}");
        }
        finally
        {
            writing.Release();
        }
    }
}
