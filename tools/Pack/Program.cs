using Pack;

// Packs a script assembly and resource folders into a download root:
//   Pack --assembly Game.dll --out DIR [--resources DIR]... [--bundle NAME=DIR]... [--streaming-assets DIR]
//        [--region CODE] [--mver VERSION] [--url PAGE] [--ver V] [--dver V] [--date TEXT] [--signing-key KEY.pem]

string? assembly = null, output = null, streamingAssets = null, date = null, signingKey = null;
var resources = new List<string>();
var bundles = new List<BundleSource>();
var options = new Dictionary<string, string>();
try
{
    for (var i = 0; i < args.Length; i++)
    {
        var name = args[i];
        if (!name.StartsWith("--", StringComparison.Ordinal)) throw new PackException($"Unexpected argument \"{name}\".");
        if (i + 1 >= args.Length) throw new PackException($"{name} needs a value.");
        var value = args[++i];
        switch (name)
        {
            case "--assembly": assembly = value; break;
            case "--out": output = value; break;
            case "--resources": resources.Add(value); break;
            case "--bundle": bundles.Add(BundleArgument(value)); break;
            case "--streaming-assets": streamingAssets = value; break;
            case "--date": date = value; break;
            case "--signing-key": signingKey = value; break;
            case "--region" or "--mver" or "--url" or "--ver" or "--dver": options[name] = value; break;
            default: throw new PackException($"Unknown option {name}.");
        }
    }
    if (assembly is null) throw new PackException("The script assembly is missing: --assembly FILE.");
    if (output is null) throw new PackException("The download root is missing: --out DIR.");

    var defaults = new PackOptions { Assembly = assembly, OutputRoot = output };
    var result = Pack.Packer.Run(new PackOptions
    {
        Assembly = assembly,
        OutputRoot = output,
        ResourceFolders = resources,
        Bundles = bundles,
        StreamingAssets = streamingAssets,
        Region = options.GetValueOrDefault("--region", defaults.Region),
        AppVersion = options.GetValueOrDefault("--mver", defaults.AppVersion),
        DownloadPage = options.GetValueOrDefault("--url", defaults.DownloadPage),
        ResourceVersion = options.GetValueOrDefault("--ver", defaults.ResourceVersion),
        DataVersion = options.GetValueOrDefault("--dver", defaults.DataVersion),
        Date = date,
        SigningKey = signingKey,
    });
    Console.WriteLine($"Packed {result.Manifest.filecount} files into {result.DownloadFolder}");
    if (signingKey is not null) Console.WriteLine($"Signed: {Path.Combine(result.DownloadFolder, ResourceFiles.ManifestSignature)}");
    Console.WriteLine($"Packaged archive: {result.ArchivePath}");
    return 0;
}
catch (PackException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    Console.Error.WriteLine("usage: Pack --assembly Game.dll --out DIR [--resources DIR]... [--bundle NAME=DIR]... [--streaming-assets DIR] [--region CODE] [--mver VERSION] [--url PAGE] [--ver V] [--dver V] [--date TEXT] [--signing-key KEY.pem]");
    return 2;
}

static BundleSource BundleArgument(string value)
{
    var split = value.IndexOf('=', StringComparison.Ordinal);
    if (split <= 0 || split == value.Length - 1) throw new PackException($"--bundle takes NAME=DIR, not \"{value}\".");
    return new BundleSource(value[..split], value[(split + 1)..]);
}
