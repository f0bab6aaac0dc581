/*
 * Starts a real nginx for a test and reads back from its access log what it answered. Start writes
 * a configuration into a new temporary folder, launches the process with it and returns once the
 * port accepts a connection. Requests and Downloads split log lines such as "GET
 * /020001/down/android/cfg.txt 200" at the spaces, so they depend on the log format that Start
 * writes. Dispose ends the process and then deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Resources.Tests;

/// <summary>
/// nginx serving a download root through the deploy guide's configuration (docs/nginx/zandrel-download.conf)
/// on a free loopback port, as one foreground process of this user; stopped on dispose.
/// </summary>
internal sealed class NginxServer : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Holds the configuration, logs, pid file and temporary paths of this one nginx; owned by the
    /// instance and deleted with it.
    /// </summary>
    private readonly string folder;

    private NginxServer(Process process, string folder, int port)
    {
        this.process = process;
        this.folder = folder;
        Port = port;
    }

    /// <summary>Why the nginx tests cannot run here, or null when they can.</summary>
    public static string? Unavailable => Executable() is null ? "nginx is not installed (apt-get install nginx-light); .ci/run installs it" : null;

    /// <summary>The deploy guide's folder of nginx configuration files.</summary>
    public static string ConfigurationFolder { get; } = Path.Combine(RepositoryRoot.Locate(), "docs", "nginx");

    public int Port { get; }

    /// <summary>"127.0.0.1:port", as the build setting of the resource host names it.</summary>
    public string Host => $"127.0.0.1:{Port}";

    /// <summary>
    /// Looks through PATH in order and then in /usr/sbin, which an ordinary user's PATH may lack.
    /// An unset PATH leaves just /usr/sbin, and the result is null when no folder has the file.
    /// </summary>
    public static string? Executable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Append("/usr/sbin")
            .Select(directory => Path.Combine(directory, "nginx"))
            .FirstOrDefault(File.Exists);

    /// <summary>
    /// Throws InvalidOperationException when nginx is missing or stops early, and TimeoutException
    /// when it does not listen in time.
    /// </summary>
    public static NginxServer Start(string root)
    {
        var folder = Directory.CreateTempSubdirectory("zandrel-nginx-").FullName;
        var port = FreePort();
        // With two dollar signs only double braces insert a value, so nginx's own braces and
        // variables stay as written. Without a daemon or master process, the started process is
        // the whole server and killing it is enough. The temporary paths lie in the folder so that
        // nginx needs no system directories.
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events { worker_connections 64; }
            http {
                log_format requests '$request_method $uri $status';
                access_log {{folder}}/access.log requests;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                types { text/plain txt; }
                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};
                    include {{ConfigurationFolder}}/zandrel-download.conf;
                }
            }
            """);
        var start = new ProcessStartInfo(Executable() ?? throw new InvalidOperationException(Unavailable))
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // The -e option names the error log for messages that come before the configuration is
        // read. ArgumentList passes each item as one argument, even when a path contains spaces.
        foreach (var argument in new[] { "-p", folder, "-c", Path.Combine(folder, "nginx.conf"), "-e", Path.Combine(folder, "error.log") }) start.ArgumentList.Add(argument);
        var process = Process.Start(start) ?? throw new InvalidOperationException("nginx did not start.");
        var server = new NginxServer(process, folder, port);
        server.WaitUntilListening();
        return server;
    }

    /// <summary>"METHOD /path STATUS" of every request nginx answered so far.</summary>
    public IReadOnlyList<string> Requests()
    {
        // The log is read anew on each call and grows over the server's life, so results add up;
        // no file yet means no requests.
        var log = Path.Combine(folder, "access.log");
        return File.Exists(log) ? File.ReadAllLines(log) : [];
    }

    /// <summary>The paths of the files the client asked for with a full answer, the manifest left out.</summary>
    public IReadOnlyList<string> Downloads(string platformPath) =>
        Requests().Select(line => line.Split(' '))
            .Where(parts => parts[0] == "GET" && parts[2] == "200" && !parts[1].EndsWith("/info.txt", StringComparison.Ordinal))
            .Select(parts => parts[1][platformPath.Length..])
            .ToList();

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            // Kill does not wait for the end, and the folder should be deleted only after nginx
            // has let go of its files.
            process.WaitForExit();
        }
        process.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private void WaitUntilListening()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            // A rejected configuration makes nginx exit at once, so this reports its message
            // instead of using up the 20 seconds.
            if (process.HasExited) throw new InvalidOperationException($"nginx stopped: {process.StandardError.ReadToEnd()} {ErrorLog()}");
            try
            {
                // Each try needs a new client; a connection that succeeds is the proof that nginx
                // listens.
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                // A refused connection means nginx is not listening yet, so the loop tries again
                // after 50 ms.
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException($"nginx did not listen on {Host}: {ErrorLog()}");
    }

    private string ErrorLog()
    {
        var log = Path.Combine(folder, "error.log");
        // A missing log gives an empty text, so that building an error message does not fail
        // itself.
        return File.Exists(log) ? File.ReadAllText(log) : "";
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The listener closes on return, which leaves the
        // number for nginx to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
