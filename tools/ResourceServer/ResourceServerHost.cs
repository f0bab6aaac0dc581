using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace ResourceServer;

/// <summary>
/// A static file server for a download root on loopback: GET and HEAD only, regular files only
/// (dot files included), no directory listing, nothing outside the root, one log line per request
/// with the status really sent.
/// </summary>
public sealed class ResourceServerHost : IAsyncDisposable
{
    /// <summary>How long a stop waits for requests still under way before it cuts them off.</summary>
    public static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(5);

    private readonly WebApplication app;

    private ResourceServerHost(WebApplication app, string root, IReadOnlyList<string> urls)
    {
        this.app = app;
        Root = root;
        Urls = urls;
    }

    /// <summary>The directory served.</summary>
    public string Root { get; }

    /// <summary>The bound base addresses, plain HTTP first.</summary>
    public IReadOnlyList<string> Urls { get; }

    /// <summary>The bound plain HTTP base address, such as "http://127.0.0.1:5123".</summary>
    public string HttpUrl => Urls.First(u => u.StartsWith("http:", StringComparison.Ordinal));

    /// <summary>The bound HTTPS base address, or null without a certificate.</summary>
    public string? HttpsUrl => Urls.FirstOrDefault(u => u.StartsWith("https:", StringComparison.Ordinal));

    /// <summary>Starts serving; returns once the ports are bound.</summary>
    public static async Task<ResourceServerHost> StartAsync(ResourceServerOptions options, CancellationToken cancellation = default)
    {
        var root = Path.GetFullPath(options.Root);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"The download root {root} does not exist.");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, WebRootPath = root });
        builder.Logging.ClearProviders();
        // A stop never waits long for requests still under way.
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownGrace);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, options.Port);
            if (options.Certificate is { } certificate)
            {
                kestrel.Listen(IPAddress.Loopback, options.HttpsPort, listen => listen.UseHttps(certificate));
            }
        });

        var app = builder.Build();
        app.Use((context, next) => LogRequest(context, next, options.RequestLog));
        app.Use(RefuseOtherMethods);
        var files = new RegularFileResponder(root);
        app.Run(files.RespondAsync);

        await app.StartAsync(cancellation).ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
        var urls = addresses.OrderBy(u => u.StartsWith("https:", StringComparison.Ordinal)).ToList();
        return new ResourceServerHost(app, root, urls);
    }

    /// <summary>Stops serving and releases the ports.</summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    private static Task RefuseOtherMethods(HttpContext context, Func<Task> next)
    {
        if (HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method)) return next();
        context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        context.Response.Headers.Allow = "GET, HEAD";
        return Task.CompletedTask;
    }

    private static async Task LogRequest(HttpContext context, Func<Task> next, Action<string> log)
    {
        var started = Stopwatch.GetTimestamp();
        var outcome = "";
        try
        {
            await next().ConfigureAwait(false);
            if (context.RequestAborted.IsCancellationRequested) outcome = " aborted";
        }
        catch when (!context.Response.HasStarted)
        {
            // The server answers 500 for what escaped; the log says so, not the status set before.
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            throw;
        }
        catch
        {
            outcome = " cut off";
            throw;
        }
        finally
        {
            var request = context.Request;
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var length = context.Response.ContentLength is { } bytes ? $"{bytes} B" : "-";
            log($"{request.Method} {request.Path}{request.QueryString} {context.Response.StatusCode} {length} {elapsed:0.0} ms{outcome}");
        }
    }
}
