/*
 * Drives web requests against loopback servers and file addresses and checks what they deliver and
 * how they end: text and file bodies, resumed downloads, digests, aborts, timeouts and certificate
 * decisions. Server handlers run as tasks of their own while the test steps player frames, so
 * results are awaited with StepUntil. Where a test needs a request caught in the middle, a
 * TaskCompletionSource holds the handler at a known point. Run covers the plain case of sending
 * and stepping to the end; tests that watch a running request call Send themselves.
 */
using System.Collections;
using System.Net.Security;
using System.Security.Cryptography;
using System.Text;
using Engine.Loop;
using Engine.Scene;
using Engine.Tests.Storage;
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : PlayerTest
{
    private readonly TempDirectory temp = new();

    public override void Dispose()
    {
        temp.Dispose();
        base.Dispose();
    }

    /// <summary>Steps frames until the condition holds; real I/O completes in real time, bounded here against hangs.</summary>
    private void StepUntil(Func<bool> condition) => Player.StepUntil(condition);

    /// <summary>
    /// Options must be set on the request before this call, since it sends at once and returns only
    /// when the request is done.
    /// </summary>
    private void Run(WebRequest request)
    {
        request.Send();
        StepUntil(() => request.IsDone);
    }

    [Fact]
    public void A_text_body_arrives_and_the_request_finishes_on_the_main_thread()
    {
        // The body starts with a byte order mark, which must not show up in Text. It still counts
        // as received: 13 bytes arrive for 9 characters, 3 of them the mark and 2 the accented
        // letter.
        using var server = new LoopbackHttpServer((_, s) => LoopbackHttpServer.RespondAsync(s, 200, Encoding.UTF8.GetBytes("\uFEFF{\"a\":\"é\"}")));
        using var request = WebRequest.Get(server.Url("/info.txt?t=1"));
        var finishedOnMainThread = false;
        // The flag stays false both when Completed is not raised and when it is raised on another
        // thread, so one assertion covers both.
        request.Completed += _ => finishedOnMainThread = MainThread.IsCurrent;

        Run(request);

        Assert.True(finishedOnMainThread);
        Assert.Equal("{\"a\":\"é\"}", request.Text);
        Assert.Equal(200, request.StatusCode);
        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(request.ContentLength, request.BytesReceived);
    }

    [Fact]
    public void A_routine_waiting_on_the_request_resumes_once_it_is_done()
    {
        using var server = new LoopbackHttpServer((_, s) => LoopbackHttpServer.RespondAsync(s, 200, "ok"u8.ToArray()));
        var host = new Node("host").AddComponent<Host>();
        string? seen = null;
        // The routine owns its request: the using inside Fetch releases it only after Text has
        // been copied to seen.
        host.StartRoutine(Fetch());

        StepUntil(() => seen is not null);

        Assert.Equal("ok", seen);

        IEnumerator Fetch()
        {
            using var request = WebRequest.Get(server.Url("/x"));
            request.Send();
            yield return request;
            seen = request.Text;
        }
    }

    [Fact]
    public void A_request_that_completes_between_frames_wakes_the_rest_and_its_routine_sees_it_in_the_next_step()
    {
        using var server = new LoopbackHttpServer((_, s) => LoopbackHttpServer.RespondAsync(s, 200, "ok"u8.ToArray()));
        var host = new Node("host").AddComponent<Host>();
        using var request = WebRequest.Get(server.Url("/x"));
        int? seenIn = null;
        // The request has to be under way before the rest below, and no frame is stepped in
        // between, so the test relies on StartRoutine running Fetch up to its first yield.
        host.StartRoutine(Fetch());

        // The frame loop's rest between frames ends when the request's end is posted.
        Assert.True(Player.MainThreadContext.Rest(TimeSpan.FromSeconds(30)));
        // Exactly one step is taken. A routine that resumed a frame late would leave seenIn null
        // and fail the comparison.
        Player.Step(0.1);

        Assert.Equal(Engine.Loop.Timing.Time.FrameCount, seenIn);

        IEnumerator Fetch()
        {
            request.Send();
            yield return request;
            seenIn = Engine.Loop.Timing.Time.FrameCount;
        }
    }

    /// <summary>
    /// The server's answers to the resuming request: the missing tail, a different file in full
    /// with status 200, or a 206 whose range starts at 0 instead of at the cut.
    /// </summary>
    public enum ResumeAnswer { Rest, WholeChangedFile, OtherRange }

    [Theory]
    [InlineData(ResumeAnswer.Rest)]
    [InlineData(ResumeAnswer.WholeChangedFile)]
    [InlineData(ResumeAnswer.OtherRange)]
    public void A_body_cut_part_way_keeps_its_part_and_the_next_request_asks_for_the_rest(ResumeAnswer answer)
    {
        var body = new byte[100_000];
        // A fixed seed gives the same bytes on each run.
        new Random(100_000).NextBytes(body);
        // The changed file has the same length as the first, so its size cannot give the change
        // away.
        var changed = body.Reverse().ToArray();
        const int Cut = 60_000;
        var attempts = 0;
        using var server = new LoopbackHttpServer(async (_, s) =>
        {
            // The first request gets the broken body and later ones the answer under test. The
            // counter is interlocked because handlers run outside the test's thread.
            if (Interlocked.Increment(ref attempts) == 1)
            {
                await WriteHeadAsync(s, "200 OK", body.Length, "ETag: \"v1\"\r\nLast-Modified: Sat, 02 Jan 2027 10:00:00 GMT\r\n");
                // The head announced 100,000 bytes but only 60,000 follow, so the client can tell
                // that the body is incomplete.
                await s.WriteAsync(body.AsMemory(0, Cut));
                return; // the connection closes part-way
            }
            switch (answer)
            {
                case ResumeAnswer.Rest:
                    // The last position in Content-Range is inclusive: bytes 60000-99999/100000
                    // for a Content-Length of 40,000.
                    await WriteHeadAsync(s, "206 Partial Content", body.Length - Cut, $"ETag: \"v1\"\r\nContent-Range: bytes {Cut}-{body.Length - 1}/{body.Length}\r\n");
                    await s.WriteAsync(body.AsMemory(Cut));
                    break;
                case ResumeAnswer.WholeChangedFile:
                    await WriteHeadAsync(s, "200 OK", changed.Length, "ETag: \"v2\"\r\n");
                    await s.WriteAsync(changed);
                    break;
                default:
                    // This is a well-formed 206 for a range nobody asked for. Appending it to the
                    // kept 60,000 bytes would produce a corrupt file of 160,000.
                    await WriteHeadAsync(s, "206 Partial Content", body.Length, $"Content-Range: bytes 0-{body.Length - 1}/{body.Length}\r\n");
                    await s.WriteAsync(body);
                    break;
            }
        });
        var target = Path.Combine(temp.Path, "big.bin");

        using var first = WebRequest.Get(server.Url("/big.bin"));
        first.SaveBodyToFile(target);
        // Without this a body that breaks off leaves no file, and there would be nothing to
        // resume.
        first.KeepsPartialBody = true;
        Run(first);
        Assert.True(first.IsNetworkError);
        Assert.Equal("\"v1\"", first.Validator);
        Assert.Equal(body[..Cut], File.ReadAllBytes(target));

        using var rest = WebRequest.Get(server.Url("/big.bin"));
        rest.SaveBodyToFile(target);
        // The offset equals the length of the kept file, and the validator from the first answer
        // lets the server tell whether its file is still the same.
        rest.ResumeFrom(Cut, first.Validator!);
        Run(rest);

        // The server queues a head before it calls the handler, so once the request is done the
        // last entry is the resuming one.
        var resumeHead = server.Heads.Last();
        Assert.Contains($"Range: bytes={Cut}-\r\n", resumeHead, StringComparison.Ordinal);
        Assert.Contains("If-Range: \"v1\"\r\n", resumeHead, StringComparison.Ordinal);
        switch (answer)
        {
            case ResumeAnswer.Rest:
                Assert.False(rest.IsNetworkError);
                Assert.True(rest.IsResumed);
                // Only this response's bytes are counted: 40,000, not the whole file's 100,000.
                Assert.Equal(body.Length - Cut, rest.BytesReceived);
                Assert.Equal(body, File.ReadAllBytes(target));
                break;
            case ResumeAnswer.WholeChangedFile:
                Assert.False(rest.IsNetworkError);
                // A 200 answer replaces the kept part from the start, so the request succeeds
                // without counting as resumed.
                Assert.False(rest.IsResumed);
                Assert.Equal(changed, File.ReadAllBytes(target));
                break;
            default:
                Assert.True(rest.IsNetworkError);
                // The part kept by the first request is removed too when the range does not fit.
                Assert.False(File.Exists(target));
                break;
        }

        // The headers argument is placed straight before the Connection line, so each header in it
        // must end with its own line break.
        static async Task WriteHeadAsync(Stream s, string status, long length, string headers)
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: {length}\r\n{headers}Connection: close\r\n\r\n"));
            await s.FlushAsync();
        }
    }

    /// <summary>
    /// The state of the kept part when the second request starts: untouched and covered by the same
    /// digest, altered on disk after digesting, or digested by another object so that the one
    /// passed on is still empty.
    /// </summary>
    public enum KeptPart { AsLeft, ChangedOnDisk, DigestedElsewhere }

    [Theory]
    [InlineData(KeptPart.AsLeft)]
    [InlineData(KeptPart.ChangedOnDisk)]
    [InlineData(KeptPart.DigestedElsewhere)]
    public void A_body_digest_carries_over_to_the_request_that_resumes_and_reads_back_a_kept_part_it_cannot_vouch_for(KeptPart kept)
    {
        var body = new byte[300_000];
        new Random(300_000).NextBytes(body);
        const int Cut = 200_000;
        var attempts = 0;
        using var server = new LoopbackHttpServer(async (_, s) =>
        {
            var first = Interlocked.Increment(ref attempts) == 1;
            var head = first
                ? $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nETag: \"v1\"\r\nConnection: close\r\n\r\n"
                : $"HTTP/1.1 206 Partial Content\r\nContent-Length: {body.Length - Cut}\r\nContent-Range: bytes {Cut}-{body.Length - 1}/{body.Length}\r\nConnection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head));
            // The first answer stops after 200,000 of 300,000 bytes; the second sends the
            // remaining 100,000.
            await s.WriteAsync(first ? body.AsMemory(0, Cut) : body.AsMemory(Cut));
        });
        var target = Path.Combine(temp.Path, "big.bin");
        using var digest = new BodyDigest(HashAlgorithmName.MD5, HashAlgorithmName.SHA256);
        using var other = new BodyDigest(HashAlgorithmName.MD5, HashAlgorithmName.SHA256);

        using var start = WebRequest.Get(server.Url("/big.bin"));
        start.SaveBodyToFile(target);
        start.KeepsPartialBody = true;
        start.BodyDigest = kept == KeptPart.DigestedElsewhere ? other : digest;
        Run(start);
        Assert.True(start.IsNetworkError);
        Assert.Equal(Cut, start.BodyDigest.Length);
        // Reading a hash part-way must not close the digest, because the same object goes on into
        // the second request unless the part was digested elsewhere.
        Assert.Equal(MD5.HashData(body.AsSpan(0, Cut)), start.BodyDigest.HashOf(HashAlgorithmName.MD5));
        if (kept == KeptPart.ChangedOnDisk)
        {
            // OpenWrite does not truncate, so only the first byte changes and the length still
            // matches the resume offset. Inverting the byte makes sure that it differs.
            using var file = File.OpenWrite(target);
            file.WriteByte((byte)~body[0]);
        }
        // The expected result is what the disk holds now plus the tail. With the altered byte this
        // differs from the server's body, and the digest has to describe the file, not what was
        // sent.
        var onDisk = File.ReadAllBytes(target).Concat(body[Cut..]).ToArray();

        using var rest = WebRequest.Get(server.Url("/big.bin"));
        rest.SaveBodyToFile(target);
        rest.ResumeFrom(Cut, start.Validator!);
        rest.BodyDigest = digest;
        Run(rest);

        Assert.True(rest.IsResumed);
        Assert.Equal(onDisk, File.ReadAllBytes(target));
        // All 300,000 bytes must be covered, even when the digest began empty and received only
        // the last 100,000 from the network.
        Assert.Equal(body.Length, digest.Length);
        Assert.Equal(MD5.HashData(onDisk), digest.HashOf(HashAlgorithmName.MD5));
        Assert.Equal(SHA256.HashData(onDisk), digest.HashOf(HashAlgorithmName.SHA256));
    }

    [Fact]
    public void A_file_body_streams_into_missing_directories_with_progress_along_the_way()
    {
        var body = new byte[200_000];
        new Random(200_000).NextBytes(body);
        // Asynchronous continuations keep SetResult from running the rest of the handler on the
        // test's own thread.
        var half = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackHttpServer(async (_, s) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(s, 200, body.Length);
            await s.WriteAsync(body.AsMemory(0, body.Length / 2));
            await s.FlushAsync();
            await half.Task;
            await s.WriteAsync(body.AsMemory(body.Length / 2));
        });
        var target = temp.File("a/b/c.bin");
        using var request = WebRequest.Get(server.Url("/a/b/c.bin"));
        request.SaveBodyToFile(target);
        request.Send();

        // The handler waits after 100,000 bytes, so the count holds still there and the progress
        // is exactly one half.
        StepUntil(() => request.BytesReceived == body.Length / 2);
        Assert.Equal(0.5f, request.Progress);
        Assert.False(request.IsDone);
        half.SetResult();
        StepUntil(() => request.IsDone);

        Assert.False(request.IsNetworkError);
        Assert.Equal(body, File.ReadAllBytes(target));
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_body_that_breaks_part_way_is_a_network_error_and_leaves_no_file()
    {
        using var server = new LoopbackHttpServer(async (_, s) =>
        {
            // The head promises 1000 bytes and 100 follow. The status is 200, so the break must be
            // reported as a network error and not as an HTTP one.
            await LoopbackHttpServer.WriteHeadAsync(s, 200, 1000);
            await s.WriteAsync(new byte[100]);
        });
        var target = temp.File("broken.bin");
        using var request = WebRequest.Get(server.Url("/broken.bin"));
        request.SaveBodyToFile(target);

        Run(request);

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.False(File.Exists(target));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Releasing_a_running_request_aborts_it_and_removes_the_file_when_asked(bool removeOnAbort)
    {
        var never = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackHttpServer(async (_, s) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(s, 200, 1000);
            await s.WriteAsync(new byte[10]);
            await s.FlushAsync();
            // The time limit keeps the handler from waiting forever if the test fails before it
            // releases it.
            await never.Task.WaitAsync(TimeSpan.FromSeconds(30));
        });
        var target = temp.File("aborted.bin");
        // There is no using here, because disposing the running request is the action under test.
        var request = WebRequest.Get(server.Url("/aborted.bin"));
        request.SaveBodyToFile(target, removeOnAbort);
        request.Send();
        // Waiting for the 10 bytes makes sure that the abort hits a body already being received.
        StepUntil(() => request.BytesReceived == 10);

        request.Dispose();
        // Disposing does not have to finish the request at once: frames are stepped until it is
        // done, and its properties are read after release.
        StepUntil(() => request.IsDone);
        never.SetResult();

        Assert.True(request.IsReleased);
        Assert.True(request.IsNetworkError);
        // With removeOnAbort true the file must be gone; with false the partial file must remain.
        Assert.Equal(!removeOnAbort, File.Exists(target));
    }

    [Fact]
    public void An_error_status_is_an_http_error_that_never_touches_the_target_file()
    {
        using var server = new LoopbackHttpServer((_, s) => LoopbackHttpServer.RespondAsync(s, 404, "not here"u8.ToArray()));
        var target = temp.File("kept.bin");
        File.WriteAllText(target, "old");
        // Both requests get the same 404. The one with a target leaves the old file as it was,
        // while the one without makes the error page readable as text.
        using var toFile = WebRequest.Get(server.Url("/kept.bin"));
        toFile.SaveBodyToFile(target);
        using var toText = WebRequest.Get(server.Url("/page"));

        Run(toFile);
        Run(toText);

        Assert.True(toFile.IsHttpError);
        Assert.False(toFile.IsNetworkError);
        Assert.Equal(404, toFile.StatusCode);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal("not here", toText.Text);
    }

    /// <summary>
    /// A refused connection, an unparsable address and an unsupported scheme must all be reported
    /// through the request, not thrown by Get or Send.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/closed")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/x")]
    public void Unreachable_or_unusable_addresses_end_with_a_network_error(string url)
    {
        using var request = WebRequest.Get(url);
        Run(request);

        Assert.True(request.IsNetworkError);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void A_stalled_body_fails_after_the_idle_timeout()
    {
        var never = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackHttpServer(async (_, s) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(s, 200, 1000);
            await never.Task.WaitAsync(TimeSpan.FromSeconds(30));
        });
        using var request = WebRequest.Get(server.Url("/stall"));
        // The head arrives but no body byte does. The 200 ms limit runs out long before the
        // handler's 30 second wait.
        request.IdleTimeout = TimeSpan.FromMilliseconds(200);

        Run(request);
        // Released only after the request has ended, so the failure cannot come from the server
        // closing the connection.
        never.SetResult();

        Assert.True(request.IsNetworkError);
    }

    [Fact]
    public void File_addresses_are_read_as_text_or_copied_to_a_file()
    {
        var source = temp.File("res.zip");
        File.WriteAllBytes(source, [1, 2, 3]);
        var copy = temp.File("cache/res.zip");
        using var text = WebRequest.Get(new Uri(source).AbsoluteUri);
        using var toFile = WebRequest.Get(new Uri(source).AbsoluteUri);
        toFile.SaveBodyToFile(copy);
        // A missing source file is reported in the same way as an unreachable server.
        using var missing = WebRequest.Get(new Uri(temp.File("none.zip")).AbsoluteUri);
        Run(text);
        Run(toFile);
        Run(missing);

        // The three bytes decode to three control characters, so nothing is dropped even though
        // they are not printable.
        Assert.Equal("\u0001\u0002\u0003", text.Text);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(copy));
        Assert.True(missing.IsNetworkError);
    }

    [Fact]
    public void Https_uses_the_standard_validation_unless_a_policy_decides()
    {
        using var certificate = SelfSignedCertificate.ForLoopback();
        using var server = new LoopbackHttpServer((_, s) => LoopbackHttpServer.RespondAsync(s, 200, "secret"u8.ToArray()), certificate);
        var policy = new RecordingPolicy();
        using var plain = WebRequest.Get(server.Url("/a"));
        // No policy is set on this request, so it must fail on the self-signed certificate just as
        // the explicit standard policy does. The server survives both failed handshakes and can
        // serve the third request.
        Run(plain);
        using var standard = WebRequest.Get(server.Url("/b"));
        standard.CertificatePolicy = CertificatePolicy.Standard;
        Run(standard);
        using var accepted = WebRequest.Get(server.Url("/c"));
        accepted.CertificatePolicy = policy;
        Run(accepted);

        Assert.True(plain.IsNetworkError);
        Assert.True(standard.IsNetworkError);
        Assert.Equal("", standard.Text);
        Assert.False(accepted.IsNetworkError);
        Assert.Equal("secret", accepted.Text);
        Assert.Equal(certificate.RawData, policy.Seen);
        // The policy is given the standard check's errors and its answer still wins, as the
        // accepted request shows.
        Assert.NotEqual(SslPolicyErrors.None, policy.Errors);
    }

    /// <summary>
    /// Accepts whatever certificate it is shown and keeps the arguments for the assertions. Seen
    /// stays null until the policy is consulted.
    /// </summary>
    private sealed class RecordingPolicy : CertificatePolicy
    {
        public byte[]? Seen { get; private set; }

        public SslPolicyErrors Errors { get; private set; }

        public override bool Accept(byte[] certificate, SslPolicyErrors standardErrors)
        {
            Seen = certificate;
            Errors = standardErrors;
            return true;
        }
    }

    /// <summary>
    /// An empty component, needed because routines are started on a component attached to a node.
    /// </summary>
    private sealed class Host : Behaviour;
}
