/*
 * Turns command-line arguments into PackOptions, runs the packer and prints where the results
 * went. Create declares the options, then a validator for the two required ones, then the action
 * that reads the parsed values. The action runs only when parsing and validation leave no error.
 * Options left out either take a default here or reach the packer as null, which then applies its
 * own fallback.
 */
using System.CommandLine;

namespace Pack;

/// <summary>The command line of the packer: what to pack, where to, and the manifest's fields.</summary>
internal static class PackCommand
{
    public static RootCommand Create()
    {
        var assembly = new Option<FileInfo>("--assembly") { Description = "The built script assembly (the game), written encrypted as \"game.dat\".", HelpName = "Game.dll" };
        var output = new Option<DirectoryInfo>("--out") { Description = "The download root to write: <root>/<region>/down/android/.", HelpName = "dir" };
        var resources = new Option<DirectoryInfo[]>("--resources") { Description = "A folder whose files become resource files, by their paths relative to it; repeatable.", HelpName = "dir" };
        // Each token becomes one BundleSource, so repeated options add up to one array; NAME=DIR
        // has no built-in conversion, hence the parser.
        var bundles = new Option<BundleSource[]>("--bundle")
        {
            Description = "Builds the asset bundle NAME from the files of DIR; repeatable.",
            HelpName = "NAME=DIR",
            CustomParser = result => result.Tokens.Select(token => BundleArgument(token.Value, result)).ToArray(),
        };
        var streamingAssets = new Option<DirectoryInfo>("--streaming-assets") { Description = "Where \"res.zip\" goes [default: <root>/StreamingAssets].", HelpName = "dir" };
        var region = new Option<string>("--region") { Description = "The region code of the build served.", DefaultValueFactory = _ => ZANDREL.BuildSettings.RegionId };
        var appVersion = new Option<string>("--mver") { Description = "The newest app version the manifest announces.", DefaultValueFactory = _ => ZANDREL.BuildSettings.ApplicationVersion, HelpName = "version" };
        var page = new Option<string>("--url") { Description = "The address of the app's download page.", DefaultValueFactory = _ => "", HelpName = "page" };
        var resourceVersion = new Option<string>("--ver") { Description = "The resource version.", DefaultValueFactory = _ => "1.0" };
        var dataVersion = new Option<string>("--dver") { Description = "The data version.", DefaultValueFactory = _ => "1.0" };
        // Has no default factory: an absent date stays null, and the packer takes the time of the
        // run.
        var date = new Option<string>("--date") { Description = "The manifest's date text [default: the packing time]." };
        // AcceptExistingOnly makes a missing key file a parse error, before anything is packed.
        var signingKey = new Option<FileInfo>("--signing-key") { Description = "Signs the manifest with this Ed25519 private key (PEM), written as info.txt.sig beside it.", HelpName = "key.pem" }.AcceptExistingOnly();

        var command = new RootCommand("Packs a script assembly, asset bundles and resource files into a download root and the app's \"res.zip\".")
        {
            assembly, output, resources, bundles, streamingAssets, region, appVersion, page, resourceVersion, dataVersion, date, signingKey,
        };
        command.Validators.Add(result =>
        {
            // Looks for the option's result, not its value, so only presence is tested here;
            // whether the assembly file exists is checked by the packer. With both options
            // missing, only the assembly is reported.
            if (result.GetResult(assembly) is null) result.AddError("The script assembly is missing: --assembly FILE.");
            else if (result.GetResult(output) is null) result.AddError("The download root is missing: --out DIR.");
        });
        command.SetAction(parsed =>
        {
            var packed = Packer.Run(new PackOptions
            {
                Assembly = parsed.GetRequiredValue(assembly).FullName,
                OutputRoot = parsed.GetRequiredValue(output).FullName,
                ResourceFolders = (parsed.GetValue(resources) ?? []).Select(folder => folder.FullName).ToList(),
                Bundles = parsed.GetValue(bundles) ?? [],
                StreamingAssets = parsed.GetValue(streamingAssets)?.FullName,
                Region = parsed.GetRequiredValue(region),
                AppVersion = parsed.GetRequiredValue(appVersion),
                DownloadPage = parsed.GetRequiredValue(page),
                ResourceVersion = parsed.GetRequiredValue(resourceVersion),
                DataVersion = parsed.GetRequiredValue(dataVersion),
                Date = parsed.GetValue(date),
                SigningKey = parsed.GetValue(signingKey)?.FullName,
            });
            Console.WriteLine($"Packed {packed.Manifest.filecount} files into {packed.DownloadFolder}");
            // Printed only when a key was given, since the packer writes no signature without one.
            if (parsed.GetValue(signingKey) is not null) Console.WriteLine($"Signed: {Path.Combine(packed.DownloadFolder, ResourceFiles.ManifestSignature)}");
            Console.WriteLine($"Packaged archive: {packed.ArchivePath}");
        });
        return command;
    }

    private static BundleSource BundleArgument(string value, System.CommandLine.Parsing.ArgumentResult result)
    {
        // Splits at the first '=', so the folder may hold more of them: "common=/a/b=c" gives the
        // name "common" and the folder "/a/b=c".
        var split = value.IndexOf('=', StringComparison.Ordinal);
        // Both sides must be non-empty: "=dir" splits at 0 and "common=" at 6, its last index, so
        // both are refused, as is a value without '=' (-1).
        if (split > 0 && split < value.Length - 1) return new BundleSource(value[..split], Path.GetFullPath(value[(split + 1)..]));
        result.AddError($"--bundle takes NAME=DIR, not \"{value}\".");
        // The parser has to return a value; the error just added keeps the action from running, so
        // this empty source never reaches the packer.
        return new BundleSource("", "");
    }
}
