/*
 * Runs the resource server from hand-parsed arguments until Ctrl+C or SIGTERM. The arguments are
 * read and checked first, then the certificate is loaded, and only then does ResourceServerHost
 * bind its ports. Both signals cancel one token that the main flow waits on, so the program leaves
 * by its normal end and the server is disposed on the way out. Problems reported through Usage end
 * it with exit code 2.
 */
using System.Security.Cryptography.X509Certificates;
using ResourceServer;

// Serves a download root on 127.0.0.1:
//   ResourceServer <root> [--port N] [--certificate file.pfx|file.pem] [--key key.pem] [--password P] [--https-port N]
// Port 0 (the default) picks a free port; the bound addresses are printed.

string? root = null;
int port = 0, httpsPort = 0;
string? certificatePath = null, keyPath = null, password = null;
for (var i = 0; i < args.Length; i++)
{
    // Next moves i onto the option's value and the loop's i++ then steps past it: with "--port
    // 8080 files", i goes 0, 1, 2 and "files" is read as the root.
    switch (args[i])
    {
        case "--port": port = ParsePort(Next(ref i)); break;
        case "--https-port": httpsPort = ParsePort(Next(ref i)); break;
        case "--certificate": certificatePath = Next(ref i); break;
        case "--key": keyPath = Next(ref i); break;
        case "--password": password = Next(ref i); break;
        default:
            // Only a leading "--" marks an option, so any other text is taken as the root, and a
            // second such text is refused.
            if (args[i].StartsWith("--", StringComparison.Ordinal) || root is not null) return Usage($"unknown argument {args[i]}");
            root = args[i];
            break;
    }
}
if (root is null) return Usage("the download root is missing");
if (!Directory.Exists(root)) return Usage($"the download root {Path.GetFullPath(root)} does not exist");

X509Certificate2? certificate = null;
if (certificatePath is not null)
{
    if (!File.Exists(certificatePath)) return Usage($"the certificate {certificatePath} does not exist");
    // The presence of --key chooses the loader, not the file's extension; the password is used for
    // PKCS#12 only.
    certificate = keyPath is not null
        ? X509Certificate2.CreateFromPemFile(certificatePath, keyPath)
        : X509CertificateLoader.LoadPkcs12FromFile(certificatePath, password);
}

// StartAsync returns once the ports are bound, so the addresses printed below show the real port
// numbers even when 0 was asked for.
await using var server = await ResourceServerHost.StartAsync(new ResourceServerOptions
{
    Root = root,
    Port = port,
    Certificate = certificate,
    HttpsPort = httpsPort,
});
Console.WriteLine($"Serving {server.Root}");
foreach (var url in server.Urls) Console.WriteLine($"Listening on {url}");

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process at once, and the server would not be
    // disposed.
    e.Cancel = true;
    stop.Cancel();
};
// A termination request (kill, a service manager) stops the server as Ctrl+C does.
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.Cancel();
});
try
{
    // Never completes by itself; cancelling the token is the only way on, and it arrives as the
    // exception caught below.
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
    Console.WriteLine("Stopped.");
}
return 0;

string Next(ref int i)
{
    if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value");
    return args[++i];
}

// Accepts 0 to 65535: "0" passes, while "-1" and "70000" parse as integers but fail the range test
// and throw like text that is no number.
static int ParsePort(string text) =>
    int.TryParse(text, out var value) && value is >= 0 and <= 65535 ? value : throw new ArgumentException($"not a port: {text}");

static int Usage(string problem)
{
    Console.Error.WriteLine($"error: {problem}");
    Console.Error.WriteLine("usage: ResourceServer <root> [--port N] [--certificate file.pfx|file.pem [--key key.pem] [--password P]] [--https-port N]");
    return 2;
}
