/*
 * Starts a resource server over a temporary folder and checks its answers on the loopback
 * interface: bodies, headers, byte ranges, refusals and log lines. InitializeAsync builds the tree
 * and the server, with "secret.txt" beside the served folder, so that its text in a response would
 * prove an escape from the root. Requests go through the shared HttpClient, except paths that must
 * arrive exactly as written, which RawGetAsync sends over a plain socket. DisposeAsync stops the
 * server before the tree is deleted.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using ResourceServer;

namespace Resources.Tests;

public sealed class ResourceServerTests : IAsyncLifetime
{
    private readonly string root = Directory.CreateTempSubdirectory("zandrel-server-").FullName;
    /// <summary>
    /// The server's RequestLog callback fills this while the test reads it, hence a concurrent
    /// queue. xUnit creates an instance for each test case, so it starts empty every time.
    /// </summary>
    private readonly ConcurrentQueue<string> requests = new();
    private readonly HttpClient client = new();
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test method.
    /// </summary>
    private ResourceServerHost server = null!;

    public async Task InitializeAsync()
    {
        var served = Directory.CreateDirectory(Path.Combine(root, "served")).FullName;
        Directory.CreateDirectory(Path.Combine(served, "sub"));
        // The 7 bytes of "content", at offsets 0 to 6, are what the length and range tests below
        // count on.
        await File.WriteAllTextAsync(Path.Combine(served, "sub", "file.bin"), "content");
        await File.WriteAllTextAsync(Path.Combine(root, "secret.txt"), "secret");
        server = await ResourceServerHost.StartAsync(new ResourceServerOptions { Root = served, RequestLog = requests.Enqueue });
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        client.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task Files_are_served_by_get_and_head_with_their_length_and_one_log_line_each()
    {
        // The query takes no part in finding the file, but the log line keeps it.
        var get = await client.GetAsync(server.HttpUrl + "/sub/file.bin?t=202503140905");
        using var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.HttpUrl + "/sub/file.bin"));

        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        Assert.Equal("content", await get.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // A HEAD answer has no body, yet states the length a GET would have sent.
        Assert.Equal(7, head.Content.Headers.ContentLength);
        Assert.StartsWith("http://127.0.0.1:", server.HttpUrl, StringComparison.Ordinal);
        Assert.Null(server.HttpsUrl);
        // Compares the first three fields of each line, method, path and status; whatever follows
        // them is left unchecked.
        Assert.Equal(["GET /sub/file.bin?t=202503140905 200", "HEAD /sub/file.bin 200"], requests.Select(l => string.Join(' ', l.Split(' ').Take(3))));
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    public async Task Other_methods_are_refused(string method)
    {
        using var response = await client.SendAsync(new HttpRequestMessage(new HttpMethod(method), server.HttpUrl + "/sub/file.bin"));

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // The status alone would not show that a PUT or DELETE left the file as it was.
        Assert.Equal("content", await File.ReadAllTextAsync(Path.Combine(server.Root, "sub", "file.bin")));
    }

    [Theory]
    [InlineData("/sub/")]
    [InlineData("/sub")]
    [InlineData("/")]
    [InlineData("/missing.bin")]
    public async Task Directories_are_never_listed_and_missing_files_are_not_found(string path)
    {
        using var response = await client.GetAsync(server.HttpUrl + path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // An existing folder and a missing file get the same empty 404, so the answer does not
        // tell a client which of them it met.
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The rows climb with plain dots, escaped dots, escaped slashes and an escaped backslash. For
    /// example, "/sub/%2e%2e%2f%2e%2e%2fsecret.txt" decodes to "/sub/../../secret.txt", which is
    /// the file beside the served folder.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/sub/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/sub/%2e%2e%2f%2e%2e%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    public async Task Nothing_outside_the_root_is_served(string rawPath)
    {
        // Sent byte for byte: an HTTP client would normalise the dots away before sending.
        var response = await RawGetAsync(rawPath);

        // The word is both the file's content and part of its name, so an error page repeating the
        // requested path would fail here too.
        Assert.DoesNotContain("secret", response, StringComparison.Ordinal);
        Assert.Matches("^HTTP/1.1 (400|404)", response);
    }

    [Fact]
    public async Task DotFilesAreServedLikeAnyOtherFile()
    {
        // Written after the server started, so the files are found at request time and not from a
        // list made at the start.
        await File.WriteAllTextAsync(Path.Combine(server.Root, ".hidden"), "dot");
        await File.WriteAllTextAsync(Path.Combine(server.Root, "sub", ".config.json"), "{}");

        Assert.Equal("dot", await client.GetStringAsync(server.HttpUrl + "/.hidden"));
        Assert.Equal("{}", await client.GetStringAsync(server.HttpUrl + "/sub/.config.json"));
    }

    [Theory]
    [InlineData("/rootlink/etc/passwd")]
    [InlineData("/inner-link.bin")]
    [InlineData("/dirlink/file.bin")]
    [InlineData("/secret-link.txt")]
    public async Task SymbolicLinksAreNotFollowed_WhereverTheyPoint(string path)
    {
        File.CreateSymbolicLink(Path.Combine(server.Root, "rootlink"), "/");
        // This link and "dirlink" point inside the root and are refused all the same: being a link
        // decides, not where it leads.
        File.CreateSymbolicLink(Path.Combine(server.Root, "inner-link.bin"), Path.Combine(server.Root, "sub", "file.bin"));
        Directory.CreateSymbolicLink(Path.Combine(server.Root, "dirlink"), Path.Combine(server.Root, "sub"));
        File.CreateSymbolicLink(Path.Combine(server.Root, "secret-link.txt"), Path.Combine(root, "secret.txt"));

        using var response = await client.GetAsync(server.HttpUrl + path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("p")]
    [InlineData("c")]
    public async Task FifosAndDevicesAreNotFound_AtOnce(string type)
    {
        var special = Path.Combine(server.Root, "special");
        // A device needs the right to make one (root); a FIFO anyone may make.
        if (!SpecialFile.TryMake(special, type)) return;

        // Opening a FIFO for reading normally blocks until a writer comes. The limit turns such a
        // hang into a failed test.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        using var response = await client.GetAsync(server.HttpUrl + "/special", timeout.Token);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [InlineData("/sub/file.bin/")]
    [InlineData("/sub/file.bin/x")]
    public async Task AFileWithATrailingSlashOrAPathBelowIt_IsNotFound_AndTheLogSaysSo(string path)
    {
        using var response = await client.GetAsync(server.HttpUrl + path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // The path is logged as requested, with its trailing slash or extra segment.
        Assert.Equal([$"GET {path} 404"], requests.Select(l => string.Join(' ', l.Split(' ').Take(3))));
    }

    /// <summary>
    /// With 7 bytes, "-3" starts at 7 - 3 = 4, while "-30" and "2-100" are cut to the file's bounds
    /// and remain 206. "7-" starts past the last offset and "-0" asks for nothing, so both get 416.
    /// Several ranges, a reversed range or another unit are ignored and the whole file is sent with
    /// 200.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-2", 206, "con", "bytes 0-2/7")]
    [InlineData("bytes=4-", 206, "ent", "bytes 4-6/7")]
    [InlineData("bytes=-3", 206, "ent", "bytes 4-6/7")]
    [InlineData("bytes=-30", 206, "content", "bytes 0-6/7")]
    [InlineData("bytes=2-100", 206, "ntent", "bytes 2-6/7")]
    [InlineData("bytes=6-6", 206, "t", "bytes 6-6/7")]
    [InlineData("bytes=7-", 416, "", "bytes */7")]
    [InlineData("bytes=-0", 416, "", "bytes */7")]
    [InlineData("bytes=0-1,3-4", 200, "content", null)]
    [InlineData("bytes=3-1", 200, "content", null)]
    [InlineData("lines=0-1", 200, "content", null)]
    public async Task ASingleByteRange_IsAnsweredWithThatPart(string range, int status, string body, string? contentRange)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.HttpUrl + "/sub/file.bin");
        // Added without validation so that malformed values such as "bytes=3-1" reach the server
        // as written.
        request.Headers.TryAddWithoutValidation("Range", range);

        using var response = await client.SendAsync(request);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(body, await response.Content.ReadAsStringAsync());
        Assert.Equal(contentRange, response.Content.Headers.TryGetValues("Content-Range", out var values) ? values.Single() : null);
        // Character count equals byte count because the content is ASCII; for 416 both are 0.
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
        if (status != 416) Assert.Equal("bytes", response.Headers.AcceptRanges.Single());
    }

    [Fact]
    public async Task ARangeWithAStaleIfRange_GetsTheWholeFile_AndACurrentOneThePart()
    {
        using var first = await client.GetAsync(server.HttpUrl + "/sub/file.bin");
        // "R" is the HTTP date format, so the value goes back in the form the server sent.
        var lastModified = first.Content.Headers.LastModified!.Value.ToString("R");

        // The first date is not the file's, so the range is dropped and all 7 bytes come; with the
        // file's own date "bytes=2-" skips two and leaves "ntent".
        foreach (var (ifRange, expected) in new[] { ("Thu, 01 Jan 2015 00:00:00 GMT", "content"), (lastModified, "ntent") })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, server.HttpUrl + "/sub/file.bin");
            request.Headers.TryAddWithoutValidation("Range", "bytes=2-");
            request.Headers.TryAddWithoutValidation("If-Range", ifRange);
            using var response = await client.SendAsync(request);
            Assert.Equal(expected, await response.Content.ReadAsStringAsync());
        }
    }

    private async Task<string> RawGetAsync(string rawPath)
    {
        var port = new Uri(server.HttpUrl).Port;
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        var stream = tcp.GetStream();
        // "Connection: close" makes the server end the connection after its answer; without it,
        // ReadToEndAsync would go on waiting for more.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {rawPath} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        return await reader.ReadToEndAsync();
    }
}
