using Engine.Loop;
using Engine.Loop.Routines;

namespace Engine.Web;

/// <summary>
/// An HTTP(S) GET, or a read of a <c>file:</c> address, that runs off the main thread. The body is
/// kept as text or streamed straight into a file. Yield the request from a frame routine (or
/// await it) to resume once it is done; it finishes on the main thread. Dispose to release it:
/// a request still running is aborted.
/// </summary>
public sealed partial class WebRequest : AsyncOperation, IDisposable
{
    private readonly CancellationTokenSource abort = new();
    private FileBody? fileBody;
    private long bytesReceived;
    private long contentLength = -1;
    private string? text;
    private byte[]? bytes;
    private bool sent;
    private bool released;

    private WebRequest(string url) => Url = url;

    /// <summary>Creates a GET request for <paramref name="url"/>, not yet sent; the body is kept as text.</summary>
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url);
    }

    /// <summary>The address requested.</summary>
    public string Url { get; }

    /// <summary>
    /// Decides on the server certificate of an https request; null means the platform's standard
    /// validation. Set before <see cref="Send"/>.
    /// </summary>
    public CertificatePolicy? CertificatePolicy { get; set; }

    /// <summary>
    /// The <see cref="IdleTimeout"/> of requests created from now on: 30 seconds unless set. A request
    /// that receives no byte for this long ends with a network error, so a stalled download is retried.
    /// </summary>
    internal static TimeSpan DefaultIdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long the connection, the response head or the body may go without a byte before the request fails with a network error.</summary>
    public TimeSpan IdleTimeout { get; set; } = DefaultIdleTimeout;

    /// <summary>
    /// The most body bytes kept as text (the body is held in memory): a longer body, or a longer announced
    /// length, ends the request as <see cref="IsTooLarge"/>. Unbounded unless set.
    /// </summary>
    public long MaxTextBytes { get; set; } = long.MaxValue;

    /// <summary>The most body bytes written to the target file; as <see cref="MaxTextBytes"/>, and no file is left. Unbounded unless set.</summary>
    public long MaxFileBytes { get; set; } = long.MaxValue;

    /// <summary>
    /// The most body bytes wanted in the target file: a longer body ends the request there, as a complete
    /// one, and the rest is never read. Unbounded unless set.
    /// </summary>
    public long StopAfterFileBytes { get; set; } = long.MaxValue;

    /// <summary>The lowest average rate the body may come in at before the request fails as stalled; none unless set.</summary>
    public MinimumRate MinimumRate { get; set; }

    /// <summary>
    /// The <see cref="FreeSpaceReserve"/> of requests created from now on, and the reserve the launch keeps free on the cache's disk: 64 MiB.
    /// </summary>
    public static long DefaultFreeSpaceReserve { get; internal set; } = 64L << 20;

    /// <summary>
    /// Bytes the target file's disk keeps free: a body announced longer than the space above it, or a
    /// write that would cut into it, ends the request as <see cref="IsWriteError"/>, so a download never fills the disk.
    /// </summary>
    public long FreeSpaceReserve { get; set; } = DefaultFreeSpaceReserve;

    /// <summary>The file the body is written to, or null when the body is kept as text.</summary>
    public string? BodyFilePath => fileBody?.Path;

    /// <summary>Body bytes received so far.</summary>
    public long BytesReceived => Interlocked.Read(ref bytesReceived);

    /// <summary>The announced body length, or null while it is unknown.</summary>
    public long? ContentLength
    {
        get
        {
            var length = Interlocked.Read(ref contentLength);
            return length < 0 ? null : length;
        }
    }

    /// <summary>The fraction of the body received, from 0 to 1 (0 while the length is unknown, 1 when done).</summary>
    public override float Progress
    {
        get
        {
            if (IsDone) return 1f;
            var length = Interlocked.Read(ref contentLength);
            var kept = KeptBytes;
            return length > 0 ? (float)Math.Min(1.0, (double)(kept + BytesReceived) / (kept + length)) : 0f;
        }
    }

    /// <summary>True when the request ended without a usable response: no connection, a refused certificate, a broken, stalled, too large or unwritable body, an abort.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>True when the body was (or was announced) longer than <see cref="MaxTextBytes"/> or <see cref="MaxFileBytes"/>; also a network error.</summary>
    public bool IsTooLarge { get; private set; }

    /// <summary>True when the target file could not be written: it cannot be created, the disk is full or short of its reserve; also a network error.</summary>
    public bool IsWriteError { get; private set; }

    /// <summary>True when the server answered with an HTTP status of 300 or above: an error, or a redirect the client did not (or could no longer) follow.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>The HTTP status code of the response, 0 before one arrived (and for <c>file:</c> addresses).</summary>
    public int StatusCode { get; private set; }

    /// <summary>What went wrong, or null after a success.</summary>
    public string? Error { get; private set; }

    /// <summary>Whether the request has been released.</summary>
    public bool IsReleased => released;

    /// <summary>The body as text (UTF-8, a byte-order mark honoured), once done; empty when the body went to a file.</summary>
    public string Text => text ?? "";

    /// <summary>The body's bytes exactly as received, once done; empty when the body went to a file.</summary>
    public ReadOnlySpan<byte> Bytes => bytes;

    /// <summary>
    /// Streams the body into <paramref name="path"/> instead of keeping it as text; missing
    /// directories are created. A request that fails part-way leaves no file; one that is aborted
    /// leaves none either when <paramref name="removeOnAbort"/> is set. Call before <see cref="Send"/>.
    /// </summary>
    public void SaveBodyToFile(string path, bool removeOnAbort = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (sent) throw new InvalidOperationException("The body target is chosen before the request is sent.");
        fileBody = new FileBody(Path.GetFullPath(path), removeOnAbort);
    }

    /// <summary>Sends the request; yield or await the request to wait for its end. Call once, on the main thread.</summary>
    public void Send()
    {
        ObjectDisposedException.ThrowIf(released, this);
        if (sent) throw new InvalidOperationException("A request is sent once.");
        sent = true;
        var mainThread = MainThread.Context;
        _ = Task.Run(() => RunAsync(mainThread));
    }

    /// <summary>Releases the request: one still running is aborted (its file removed as set); the results stay readable.</summary>
    public void Dispose()
    {
        if (released) return;
        released = true;
        abort.Cancel();
    }
}
