/*
 * Builds the keys subcommand, which hands a private key file, a certificate or both to ReleaseKeys
 * and prints each result as a NAME=VALUE line that a later release run can take through
 * --property.
 */
using System.CommandLine;

namespace Release;

/// <summary>tools/Release keys: prints the key build settings' values from the update key and the server's certificate.</summary>
internal static class KeysCommand
{
    public static Command Create()
    {
        var updateKey = new Option<FileInfo>("--update-key") { Description = "The Ed25519 private key (PEM) that signs the updates: prints ZandrelUpdatePublicKey.", HelpName = "key.pem" }.AcceptExistingOnly();
        var certificate = new Option<FileInfo>("--certificate") { Description = "The resource server's certificate (PEM or DER): prints ZandrelPinnedPublicKey.", HelpName = "cert.pem" }.AcceptExistingOnly();
        var command = new Command("keys", "Prints NAME=VALUE lines of ZandrelUpdatePublicKey and ZandrelPinnedPublicKey, for --property or the environment.")
        {
            updateKey, certificate,
        };
        // Neither option is required alone, so the rule sits on the command: an option left out
        // has a null result, and two nulls are a parse error.
        command.Validators.Add(result =>
        {
            if (result.GetResult(updateKey) is null && result.GetResult(certificate) is null) result.AddError("Nothing to print: give --update-key, --certificate or both.");
        });
        command.SetAction(parsed =>
        {
            // The update key goes first; if ReleaseKeys throws on it, the certificate's line is
            // not printed.
            if (parsed.GetValue(updateKey) is { } key) Console.WriteLine($"ZandrelUpdatePublicKey={ReleaseKeys.UpdatePublicKey(key.FullName)}");
            if (parsed.GetValue(certificate) is { } file) Console.WriteLine($"ZandrelPinnedPublicKey={ReleaseKeys.PinnedPublicKey(file.FullName)}");
        });
        return command;
    }
}
