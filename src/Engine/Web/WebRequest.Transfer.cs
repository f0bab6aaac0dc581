using System.Diagnostics;
using System.Text;
using Engine.Loop;

namespace Engine.Web;

// The transfer runs on the thread pool: body bytes never pass through the main thread, which
// only receives the outcome.
public sealed partial class WebRequest
{
    private const int CopyBufferSize = 81920;

    // Bytes written between two looks at the target disk's free space.
    private const long SpaceCheckInterval = 1 << 20;

    private async Task RunAsync(MainThreadContext mainThread)
    {
        Outcome outcome;
        try
        {
            outcome = await TransferAsync(abort.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever happens, the request must end, or the routine waiting for it never resumes.
            outcome = Outcome.Network(e.Message);
        }
        mainThread.PostAndWake(_ => Complete(outcome), null);
    }

    /// <summary>
    /// Runs on the main thread through the posted callback. The results are set before Finish, so
    /// code that resumes on completion reads final values. A body that is too large or cannot be
    /// written also counts as a network error, so two flags are then true.
    /// </summary>
    private void Complete(Outcome outcome)
    {
        StatusCode = outcome.StatusCode;
        IsNetworkError = outcome.Kind is OutcomeKind.NetworkError or OutcomeKind.TooLarge or OutcomeKind.WriteError;
        IsTooLarge = outcome.Kind == OutcomeKind.TooLarge;
        IsWriteError = outcome.Kind == OutcomeKind.WriteError;
        IsHttpError = outcome.Kind == OutcomeKind.HttpError;
        Error = outcome.Error;
        Finish();
    }

    /// <summary>
    /// An abort is turned into an outcome here: the cancellation handlers further down filter on
    /// the aborted token and let a real abort pass up to this method.
    /// </summary>
    private async Task<Outcome> TransferAsync(CancellationToken aborted)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri)) return Outcome.Network($"not an absolute address: {Url}");
        try
        {
            if (uri.IsFile) return await ReadFileAsync(uri.LocalPath, aborted).ConfigureAwait(false);
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return await FetchAsync(uri, aborted).ConfigureAwait(false);
            return Outcome.Network($"unsupported address scheme \"{uri.Scheme}\"");
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            return Outcome.Network("the request was aborted");
        }
    }

    private async Task<Outcome> FetchAsync(Uri uri, CancellationToken aborted)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        idle.CancelAfter(IdleTimeout);
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        AskForRest(message);
        try
        {
            using var response = await WebClients.For(CertificatePolicy)
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            Interlocked.Exchange(ref contentLength, response.Content.Headers.ContentLength ?? -1);
            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            if (status < 300 && TakeAnswer(response) is { } wrongRange)
            {
                // What the file holds cannot be continued from this answer; the next request starts afresh.
                fileBody?.Discard(aborted: false);
                return Outcome.Network(wrongRange);
            }
            // A response that is still a redirect (the client gave up following it, or it names no target) is no answer either.
            if (status < 300) return await ReceiveAsync(body, fileBody, idle, aborted, status).ConfigureAwait(false);
            // An error page is kept as text for a text request, and never written into a target file.
            if (fileBody is null) await ReceiveAsync(body, null, idle, aborted, status).ConfigureAwait(false);
            return Outcome.Http(status);
        }
        catch (HttpRequestException e)
        {
            return Outcome.Network(Describe(e));
        }
        catch (OperationCanceledException) when (!aborted.IsCancellationRequested)
        {
            return Outcome.Network($"no answer within {IdleTimeout.TotalSeconds:0.#} s");
        }
    }

    private async Task<Outcome> ReadFileAsync(string path, CancellationToken aborted)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        FileStream source;
        try
        {
            source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, CopyBufferSize, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Outcome.Network(e.Message);
        }
        await using (source.ConfigureAwait(false))
        {
            // Comes before ReceiveAsync, which reads this length back for its checks up front. The
            // status passed on is 0, as a file has none.
            Interlocked.Exchange(ref contentLength, source.Length);
            return await ReceiveAsync(source, fileBody, idle, aborted, 0).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Copies the body into the file target, or into memory and then to text, within the request's
    /// bounds: its size cap, its minimum rate and, for a file, the disk's free-space reserve.
    /// </summary>
    private async Task<Outcome> ReceiveAsync(Stream body, FileBody? target, CancellationTokenSource idle, CancellationToken aborted, int status)
    {
        var outcome = Outcome.Network("the body could not be received");
        try
        {
            outcome = await CopyBodyAsync(body, target, idle, aborted, status).ConfigureAwait(false);
            return outcome;
        }
        finally
        {
            // A body that broke off keeps its part when asked to, for a request that resumes it.
            var keep = KeepsPartialBody && outcome.Kind == OutcomeKind.NetworkError && !aborted.IsCancellationRequested;
            if (outcome.Kind != OutcomeKind.Success && !keep) target?.Discard(aborted.IsCancellationRequested);
        }
    }

    private async Task<Outcome> CopyBodyAsync(Stream body, FileBody? target, CancellationTokenSource idle, CancellationToken aborted, int status)
    {
        var kept = target is null ? 0 : KeptBytes;
        var limit = target is null ? MaxTextBytes : MaxFileBytes - kept;
        var wanted = target is null ? long.MaxValue : StopAfterFileBytes - kept;
        var announced = Math.Min(Interlocked.Read(ref contentLength), wanted);
        if (announced > limit) return Outcome.TooLarge(status, $"the announced body of {announced:N0} bytes is longer than the limit of {limit:N0} bytes");
        if (target is not null && announced > 0 && LacksSpace(target, announced) is { } full) return Outcome.CannotWrite(status, full);
        if (kept > 0 && !target!.Holds(kept)) return Outcome.Network($"{target.Path} no longer holds the {kept:N0} bytes the answer continues");
        var digest = target is null ? null : BodyDigest;
        Stream sink;
        try
        {
            digest?.Begin(target!.Path, kept);
            sink = target is null ? new MemoryStream() : target.Open(kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Outcome.CannotWrite(status, $"cannot write {target!.Path}: {e.Message}");
        }
        var chunks = new ChunkBuffers(CopyBufferSize, digest);
        var rate = new RateWatch(MinimumRate);
        var clock = Stopwatch.StartNew();
        // Set by the watchdog before it ends a read that waits while the window's rate falls below the floor.
        var slowRate = double.NaN;
        var watchdog = !MinimumRate.IsSet ? null : new Timer(
            _ =>
            {
                if (rate.Shortfall(clock.Elapsed.TotalSeconds) is not { } slow) return;
                Volatile.Write(ref slowRate, slow);
                idle.Cancel();
            },
            null,
            rate.CheckPeriod,
            rate.CheckPeriod);
        long received = 0;
        long spaceCheckedAt = -SpaceCheckInterval;
        try
        {
            while (true)
            {
                idle.CancelAfter(IdleTimeout);
                var buffer = chunks.Current;
                var read = await body.ReadAsync(buffer.AsMemory(0, (int)Math.Min(CopyBufferSize, wanted - received)), idle.Token).ConfigureAwait(false);
                if (read == 0) break;
                if (received + read > limit) return Outcome.TooLarge(status, $"the body is longer than the limit of {limit:N0} bytes");
                if (target is not null && received + read - spaceCheckedAt >= SpaceCheckInterval)
                {
                    spaceCheckedAt = received;
                    if (LacksSpace(target, read) is { } lacking) return Outcome.CannotWrite(status, lacking);
                }
                try
                {
                    await sink.WriteAsync(buffer.AsMemory(0, read), idle.Token).ConfigureAwait(false);
                }
                catch (IOException e) when (target is not null)
                {
                    return Outcome.CannotWrite(status, $"cannot write {target.Path}: {e.Message}");
                }
                await chunks.DigestAsync(read).ConfigureAwait(false);
                received += read;
                Interlocked.Add(ref bytesReceived, read);
                var seconds = clock.Elapsed.TotalSeconds;
                rate.Record(seconds, received);
                if (rate.Shortfall(seconds) is { } slow) return TooSlow(slow);
                if (received == wanted) break;
            }
            try
            {
                await sink.FlushAsync(idle.Token).ConfigureAwait(false);
            }
            catch (IOException e) when (target is not null)
            {
                return Outcome.CannotWrite(status, $"cannot write {target.Path}: {e.Message}");
            }
            if (sink is MemoryStream memory)
            {
                bytes = memory.ToArray();
                text = Decode(memory);
            }
            return Outcome.Success(status);
        }
        catch (OperationCanceledException) when (!aborted.IsCancellationRequested)
        {
            var slow = Volatile.Read(ref slowRate);
            return double.IsNaN(slow) ? Outcome.Network($"the body stalled for {IdleTimeout.TotalSeconds:0.#} s") : TooSlow(slow);
        }
        catch (Exception e) when (e is IOException or HttpRequestException or UnauthorizedAccessException)
        {
            return Outcome.Network(Describe(e));
        }
        finally
        {
            // Waits for a running check, so none cancels the idle timer after it is gone.
            if (watchdog is not null) await watchdog.DisposeAsync().ConfigureAwait(false);
            await DisposeQuietlyAsync(sink).ConfigureAwait(false);
            await chunks.DisposeAsync().ConfigureAwait(false);
            digest?.Left(target!.Path);
        }
    }

    private Outcome TooSlow(double rate) =>
        Outcome.Network($"the body came in at {rate:N0} B/s over the last {MinimumRate.Window.TotalSeconds:0.#} s, below the minimum of {MinimumRate.BytesPerSecond:N0} B/s");

    /// <summary>Why writing <paramref name="bytes"/> more would cut into the disk's reserve, or null when they fit.</summary>
    private string? LacksSpace(FileBody target, long bytes)
    {
        // Unknown free space counts as enough. With 100 MiB free and a reserve of 64 MiB, 36 MiB
        // still fits and one byte more does not.
        if (FreeSpace.Available(target.Path) is not { } free || free - bytes >= FreeSpaceReserve) return null;
        return $"the disk of {target.Path} has {free:N0} bytes free, and {bytes:N0} more must leave {FreeSpaceReserve:N0} bytes free";
    }

    // Closing a file on a full disk can fail once more; the outcome is already decided.
    private static async ValueTask DisposeQuietlyAsync(Stream sink)
    {
        try
        {
            await sink.DisposeAsync().ConfigureAwait(false);
        }
        catch (IOException)
        {
        }
    }

    private static string Decode(MemoryStream body)
    {
        // Writing left the position at the end, so without the rewind the reader would return an
        // empty text.
        body.Position = 0;
        using var reader = new StreamReader(body, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Follows the inner exceptions down, giving "outer (middle (inner))", as the outer message
    /// alone often hides the cause.
    /// </summary>
    private static string Describe(Exception e) => e.InnerException is null ? e.Message : $"{e.Message} ({Describe(e.InnerException)})";
}
