/*
 * Serves a manifest and the single file it lists over HTTP, pausing after each chunk of the file.
 * The constructor makes the file and its manifest, starts listening and leaves ServeAsync running
 * in the background; that loop hands each request to its own AnswerAsync. Dispose ends both
 * through the shared cancellation token and by closing the listener.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>
/// A resource server on a free loopback port whose manifest lists one file, sent slowly enough
/// (a chunk every few milliseconds) that a download can be watched while it runs.
/// </summary>
internal sealed class ThrottledResourceServer : IDisposable
{
    private const int ChunkSize = 16 * 1024;
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly byte[] file;
    private readonly string manifest;
    private readonly string platformPath;
    private readonly TimeSpan pause;

    public ThrottledResourceServer(string region, int fileSize, TimeSpan pausePerChunk)
    {
        file = new byte[fileSize];
        // The fixed seed gives the same bytes, and so the same hash in the manifest, on each run
        // for a given size.
        new Random(3).NextBytes(file);
        pause = pausePerChunk;
        platformPath = $"/{region}/down/android/";
        manifest = $"{{\"mver\":\"1.0\",\"url\":\"\",\"ver\":\"1.1\",\"dver\":\"1.1\",\"filecount\":1,\"date\":\"\",\"filelist\":[\"big.bin:{Convert.ToHexString(MD5.HashData(file))}\"]}}";
        Port = LoopbackPort.Unused();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public void Dispose()
    {
        // Cancelling interrupts answers that are writing or pausing; closing the listener makes
        // the pending GetContextAsync throw, which is how the accept loop ends.
        stop.Cancel();
        listener.Close();
        stop.Dispose();
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so other requests are answered while a slow download is still running.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var path = context.Request.Url!.AbsolutePath;
            if (path == platformPath + "info.txt")
            {
                var body = Encoding.UTF8.GetBytes(manifest);
                response.ContentLength64 = body.Length;
                await response.OutputStream.WriteAsync(body, stop.Token);
            }
            else if (path == platformPath + "big.bin")
            {
                response.ContentLength64 = file.Length;
                for (var offset = 0; offset < file.Length; offset += ChunkSize)
                {
                    // The last chunk is cut to what remains: 40,000 bytes go out as 16,384, 16,384
                    // and 7,232, with a pause after each.
                    await response.OutputStream.WriteAsync(file.AsMemory(offset, Math.Min(ChunkSize, file.Length - offset)), stop.Token);
                    await Task.Delay(pause, stop.Token);
                }
            }
            else
            {
                response.StatusCode = 404;
            }
            response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
            // Part of the announced length may already be sent, so the connection is dropped
            // instead of being closed as a complete answer.
            response.Abort();
        }
    }
}
