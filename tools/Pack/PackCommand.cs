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
        var bundles = new Option<BundleSource[]>("--bundle")
        {
            Description = "Builds the asset bundle NAME from the files of DIR; repeatable.",
            HelpName = "NAME=DIR",
            CustomParser = result => result.Tokens.Select(token => BundleArgument(token.Value, result)).ToArray(),
        };
        var streamingAssets = new Option<DirectoryInfo>("--streaming-assets") { Description = "Where \"res.zip\" goes, outside the download root [default: StreamingAssets beside the root].", HelpName = "dir" };
        var server = new Option<GameServerAddress>("--server")
        {
            Description = "The game server's address the players connect to, written as the resource \"server.json\".",
            HelpName = "HOST:PORT",
            CustomParser = result => GameServerArgument(result.Tokens[0].Value, result),
        };
        var noServer = new Option<bool>("--no-server-address") { Description = "Packs without the game server's address, for a game that needs no game server." };
        var region = new Option<string>("--region") { Description = "The region code of the build served.", DefaultValueFactory = _ => ZANDREL.BuildSettings.RegionId };
        var appVersion = new Option<string>("--mver") { Description = "The newest app version the manifest announces.", DefaultValueFactory = _ => ZANDREL.BuildSettings.ApplicationVersion, HelpName = "version" };
        var page = new Option<string>("--url") { Description = "The address of the app's download page.", DefaultValueFactory = _ => "", HelpName = "page" };
        var resourceVersion = new Option<string>("--ver") { Description = "The resource version.", DefaultValueFactory = _ => "1.0" };
        var dataVersion = new Option<string>("--dver") { Description = "The data version.", DefaultValueFactory = _ => "1.0" };
        var date = new Option<string>("--date") { Description = "The manifest's date text [default: the packing time]." };
        var signingKey = SigningKeyOption("Signs the manifest with this Ed25519 private key (PEM): info.txt.sig, and the release statement release.json with release.json.sig.");
        var release = new Option<long?>("--release") { Description = "The release number of the statement [default: one more than the release in the root it replaces, else 1].", HelpName = "N" };
        var expiresDays = ExpiresDaysOption();

        var command = new RootCommand("Packs a script assembly, asset bundles and resource files into a download root and the app's \"res.zip\".")
        {
            assembly, output, resources, bundles, streamingAssets, server, noServer, region, appVersion, page, resourceVersion, dataVersion, date, signingKey, release, expiresDays,
            ResignCommand(),
        };
        command.Validators.Add(result =>
        {
            if (result.Children.Any(child => child is System.CommandLine.Parsing.CommandResult)) return;
            if (result.GetResult(release) is not null && result.GetResult(signingKey) is null) result.AddError("--release numbers a signed release: give --signing-key too.");
            else if (result.GetResult(assembly) is null) result.AddError("The script assembly is missing: --assembly FILE.");
            else if (result.GetResult(output) is null) result.AddError("The download root is missing: --out DIR.");
            else if (result.GetResult(server) is not null && result.GetValue(noServer)) result.AddError("--server and --no-server-address contradict each other.");
            else if (result.GetResult(server) is null && !result.GetValue(noServer) && !HasServerFile(result.GetValue(resources))
                && result.GetResult(bundles)?.Tokens.All(token => IsBundleArgument(token.Value)) != false)
            {
                result.AddError($"The game server's address is missing: --server HOST:PORT, a \"{GameServerAddress.FileName}\" in a --resources folder, or --no-server-address.");
            }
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
                GameServer = parsed.GetValue(server),
                Region = parsed.GetRequiredValue(region),
                AppVersion = parsed.GetRequiredValue(appVersion),
                DownloadPage = parsed.GetRequiredValue(page),
                ResourceVersion = parsed.GetRequiredValue(resourceVersion),
                DataVersion = parsed.GetRequiredValue(dataVersion),
                Date = parsed.GetValue(date),
                SigningKey = parsed.GetValue(signingKey)?.FullName,
                Release = parsed.GetValue(release),
                ExpiresDays = parsed.GetRequiredValue(expiresDays),
            });
            Console.WriteLine($"Packed {packed.Manifest.filecount} files into {packed.DownloadFolder}");
            if (packed.Release is { } statement) Report(packed.DownloadFolder, statement);
            Console.WriteLine($"Packaged archive: {packed.ArchivePath}");
        });
        return command;
    }

    /// <summary>tools/Pack resign ROOT --signing-key KEY.pem [--expires-days D]: the next release of the same files, with a new expiry.</summary>
    private static Command ResignCommand()
    {
        var root = new Argument<DirectoryInfo>("ROOT") { Description = "The download root Pack wrote with --out." };
        var signingKey = SigningKeyOption("The Ed25519 private key (PEM) that signs the new statement.");
        signingKey.Required = true;
        var expiresDays = ExpiresDaysOption();
        var command = new Command("resign", "Signs a new release statement for every platform folder of a download root: the next release number, a new expiry, the same files.")
        {
            root, signingKey, expiresDays,
        };
        command.SetAction(parsed =>
        {
            foreach (var (folder, statement) in Resigner.Run(parsed.GetRequiredValue(root).FullName, parsed.GetRequiredValue(signingKey).FullName, parsed.GetRequiredValue(expiresDays)))
            {
                Report(folder, statement);
            }
        });
        return command;
    }

    private static Option<FileInfo> SigningKeyOption(string description) =>
        new Option<FileInfo>("--signing-key") { Description = description, HelpName = "key.pem" }.AcceptExistingOnly();

    private static Option<int> ExpiresDaysOption() => new("--expires-days")
    {
        Description = $"Days until the release statement expires; 0 or less writes one already expired, for tests [default: {ReleaseWriter.DefaultExpiresDays}].",
        DefaultValueFactory = _ => ReleaseWriter.DefaultExpiresDays,
        HelpName = "D",
    };

    private static void Report(string folder, ReleaseStatement statement)
    {
        var expires = statement.Expires.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine($"Signed release {statement.Release}, expiring {expires}: {Path.Combine(folder, ResourceFiles.Release)}");
        if (statement.Expires <= DateTimeOffset.UtcNow) Console.Error.WriteLine($"warning: release {statement.Release} has already expired; clients refuse it once a day has passed.");
    }

    private static bool HasServerFile(DirectoryInfo[]? folders) =>
        (folders ?? []).Any(folder => File.Exists(Path.Combine(folder.FullName, GameServerAddress.FileName)));

    private static GameServerAddress GameServerArgument(string value, System.CommandLine.Parsing.ArgumentResult result)
    {
        if (GameServerAddress.Parse(value) is { } address) return address;
        result.AddError($"--server takes HOST:PORT with a port from 1 to 65535, not \"{value}\".");
        return new GameServerAddress("", 0);
    }

    private static bool IsBundleArgument(string value)
    {
        var split = value.IndexOf('=', StringComparison.Ordinal);
        return split > 0 && split < value.Length - 1;
    }

    private static BundleSource BundleArgument(string value, System.CommandLine.Parsing.ArgumentResult result)
    {
        var split = value.IndexOf('=', StringComparison.Ordinal);
        if (IsBundleArgument(value)) return new BundleSource(value[..split], Path.GetFullPath(value[(split + 1)..]));
        result.AddError($"--bundle takes NAME=DIR, not \"{value}\".");
        return new BundleSource("", "");
    }
}
