using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>
/// A raw HTTP/1.1 server on a free loopback port: each request's path goes to the handler, which
/// writes the response bytes itself, so tests can break a body part-way or stall it. Optionally TLS.
/// </summary>
internal sealed class LoopbackHttpServer : LoopbackListener
{
    private readonly Func<string, Stream, Task> handler;
    private readonly X509Certificate2? certificate;

    public LoopbackHttpServer(Func<string, Stream, Task> handler, X509Certificate2? certificate = null)
    {
        this.handler = handler;
        this.certificate = certificate;
        StartAccepting();
    }

    /// <summary>The head of every request received, in order: the request line and the headers.</summary>
    public ConcurrentQueue<string> Heads { get; } = new();

    public string Url(string path) => $"{(certificate is null ? "http" : "https")}://127.0.0.1:{Port}{path}";

    /// <summary>Writes a complete response with a Content-Length.</summary>
    public static async Task RespondAsync(Stream stream, int status, byte[] body)
    {
        await WriteHeadAsync(stream, status, body.Length);
        await stream.WriteAsync(body);
    }

    /// <summary>Writes the status line and headers announcing <paramref name="length"/> body bytes.</summary>
    public static async Task WriteHeadAsync(Stream stream, int status, long length)
    {
        var head = $"HTTP/1.1 {status} X\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.FlushAsync();
    }

    protected override async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (certificate is not null)
                {
                    var tls = new SslStream(stream);
                    await tls.AuthenticateAsServerAsync(certificate);
                    stream = tls;
                }
                await using (stream)
                {
                    var path = await ReadRequestPathAsync(stream);
                    await handler(path, stream);
                }
            }
            catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
            {
                // The client went away or refused the certificate: nothing to serve.
            }
        }
    }

    private async Task<string> ReadRequestPathAsync(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("request ended early");
            head.Append((char)one[0]);
        }
        Heads.Enqueue(head.ToString());
        return head.ToString().Split(' ')[1];
    }
}
