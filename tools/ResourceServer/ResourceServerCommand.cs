/*
 * Defines the resource server's command line and the action that runs the server until its token
 * is cancelled. Create ties the options, a check across two of them and the action together; Load
 * reads the certificate when one is given. When run through ToolCommand.RunAsync, parse errors
 * keep the action from starting, Ctrl+C and SIGTERM cancel the token, and an exception from the
 * action becomes one error line.
 */
using System.CommandLine;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace ResourceServer;

/// <summary>The command line of the resource server: the download root, the ports and an optional certificate.</summary>
internal static class ResourceServerCommand
{
    public static RootCommand Create()
    {
        var root = new Argument<DirectoryInfo>("root") { Description = "The download root to serve." }.AcceptExistingOnly();
        var port = Tools.ToolCommand.PortOption("--port", "The plain HTTP port on 127.0.0.1; 0 picks a free one.", 0);
        var httpsPort = Tools.ToolCommand.PortOption("--https-port", "The HTTPS port (with --certificate); 0 picks a free one.", 0);
        var certificate = new Option<FileInfo>("--certificate") { Description = "Serves HTTPS too with this certificate: a PFX file, or a PEM file with --key.", HelpName = "file.pfx|file.pem" }.AcceptExistingOnly();
        var key = new Option<FileInfo>("--key") { Description = "The PEM private key of a PEM certificate.", HelpName = "key.pem" }.AcceptExistingOnly();
        var password = new Option<string>("--password") { Description = "The password of a PFX certificate." };

        var command = new RootCommand("Serves a download root on 127.0.0.1: GET and HEAD only, no directory listing, one log line per request.")
        {
            root, port, certificate, key, password, httpsPort,
        };
        // Checks a pair of options, which neither can do alone. The rule goes one way:
        // --certificate without --key is valid and is read as a PFX file.
        command.Validators.Add(result =>
        {
            if (result.GetResult(key) is not null && result.GetResult(certificate) is null) result.AddError("--key needs --certificate.");
        });
        // Taking a token makes this an asynchronous action, the kind for which ToolCommand
        // registers its signal handlers; a synchronous one would be ended by the signal without
        // disposing the server.
        command.SetAction(async (parsed, stop) =>
        {
            var served = parsed.GetRequiredValue(root);
            // Load runs while the options are being built, before StartAsync is called, so an
            // unreadable certificate fails with no port bound.
            await using var server = await ResourceServerHost.StartAsync(new ResourceServerOptions
            {
                Root = served.FullName,
                Port = parsed.GetValue(port),
                Certificate = parsed.GetValue(certificate) is { } file ? Load(file, parsed.GetValue(key), parsed.GetValue(password)) : null,
                HttpsPort = parsed.GetValue(httpsPort),
            }).ConfigureAwait(false);
            Console.WriteLine($"Serving {server.Root}");
            foreach (var url in server.Urls) Console.WriteLine($"Listening on {url}");
            try
            {
                // Holds the action open, since returning would dispose the server. Cancellation is
                // the normal end, so it is caught here; leaving the action then stops the server,
                // which gives running requests up to ResourceServerHost.ShutdownGrace.
                await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                Console.WriteLine("Stopped.");
            }
        });
        return command;
    }

    /// <summary>
    /// A key means a PEM pair and the password is not used; without a key the file is read as
    /// PKCS#12 with the password, which may be null.
    /// </summary>
    private static X509Certificate2 Load(FileInfo certificate, FileInfo? key, string? password)
    {
        try
        {
            return key is not null
                ? X509Certificate2.CreateFromPemFile(certificate.FullName, key.FullName)
                : X509CertificateLoader.LoadPkcs12FromFile(certificate.FullName, password);
        }
        catch (CryptographicException e)
        {
            // Adds the file's path to the message. ToolCommand prints the innermost message only
            // for aggregate and invocation exceptions, so this outer text is what the user sees,
            // not that of the wrapped exception alone.
            throw new CryptographicException($"The certificate {certificate.FullName} cannot be read: {e.Message}", e);
        }
    }
}
