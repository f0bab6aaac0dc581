using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace ResourceServer;

/// <summary>
/// A static file server for a download root on loopback: GET and HEAD only, no directory
/// listing, nothing outside the root, one log line per request.
/// </summary>
public sealed class ResourceServerHost : IAsyncDisposable
{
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
        app.UseStaticFiles(new StaticFileOptions
        {
            // Refuses ".." and hidden files, and never lists a directory.
            FileProvider = new PhysicalFileProvider(root),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        app.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });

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
        try
        {
            await next().ConfigureAwait(false);
        }
        finally
        {
            var request = context.Request;
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var length = context.Response.ContentLength is { } bytes ? $"{bytes} B" : "-";
            log($"{request.Method} {request.Path}{request.QueryString} {context.Response.StatusCode} {length} {elapsed:0.0} ms");
        }
    }
}
