using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Zandrel.Launch.Manifest;

namespace Pack;

/// <summary>
/// Writes a download root from a built script assembly and resource folders: "game.dat" (DES under
/// the build's file key), the resource files and "info.txt" with one "path:md5" entry each (with a
/// signing key, signed into "info.txt.sig" and vouched for by the release statement "release.json"), and
/// "res.zip" with the same files and the local manifest for the streaming assets directory.
/// </summary>
public static class Packer
{
    private const string Platform = ResourceFiles.Platform;
    private const string ScriptFile = ResourceFiles.Script;
    private const string ManifestFile = ResourceFiles.Manifest;
    private const string ArchiveFile = ResourceFiles.Archive;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static PackResult Run(PackOptions options)
    {
        var assembly = Path.GetFullPath(options.Assembly);
        if (!File.Exists(assembly)) throw new PackException($"The script assembly {assembly} does not exist.");
        ScriptAssemblyFile.Check(assembly);
        if (options.Region.Length == 0 || !options.Region.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            throw new PackException($"The region code \"{options.Region}\" must be letters, digits, '-' or '_'.");
        }
        var root = Path.GetFullPath(options.OutputRoot);
        var archive = Path.Combine(StreamingAssetsFolder(options.StreamingAssets, root), ArchiveFile);
        var resources = CollectResources(options.ResourceFolders, root);
        CheckGameServer(options.GameServer, resources);
        CheckLayout([ScriptFile, .. options.Bundles.Select(b => b.Name), .. resources.Select(r => r.Name)]);

        var down = Path.Combine(root, options.Region, "down", Platform);
        Directory.CreateDirectory(down);
        var files = new List<(string Name, string Source)>();
        var script = Path.Combine(down, ScriptFile);
        File.WriteAllBytes(script, ZANDREL.Encrypt.DES.Encrypt(File.ReadAllBytes(assembly), ZANDREL.Version.FKey));
        files.Add((ScriptFile, script));
        foreach (var bundle in options.Bundles)
        {
            CheckBundleName(bundle.Name, resources);
            if (files.Any(f => f.Name == bundle.Name)) throw new PackException($"The bundle \"{bundle.Name}\" is named twice.");
            if (IsInside(root, Path.GetFullPath(bundle.Folder))) throw new PackException($"The output root {root} must not lie inside the bundle folder {bundle.Folder}.");
            var target = Path.Combine(down, bundle.Name);
            BundleBuilder.Build(bundle.Folder, target);
            files.Add((bundle.Name, target));
        }
        if (options.GameServer is { } gameServer)
        {
            var target = Path.Combine(down, GameServerAddress.FileName);
            File.WriteAllText(target, gameServer.ToJson(), Utf8);
            files.Add((GameServerAddress.FileName, target));
        }
        foreach (var (name, source) in resources)
        {
            var target = Path.Combine(down, name);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
            files.Add((name, target));
        }

        var manifest = new ResInfo
        {
            mver = options.AppVersion,
            url = options.DownloadPage,
            ver = options.ResourceVersion,
            dver = options.DataVersion,
            date = options.Date ?? DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture),
            filelist = files.Select(f => ManifestEntry.ForFile(f.Name, Md5(f.Source)).Text).ToList(),
        };
        manifest.filecount = manifest.filelist.Count;
        var manifestBytes = Utf8.GetBytes(manifest.ToJson() + "\n");
        File.WriteAllBytes(Path.Combine(down, ManifestFile), manifestBytes);
        // "info.txt.sig" stays for clients of earlier builds, which check the manifest's own signature.
        var signaturePath = Path.Combine(down, ResourceFiles.ManifestSignature);
        ReleaseStatement? release = null;
        if (options.SigningKey is { } signingKey)
        {
            File.WriteAllBytes(signaturePath, ManifestSigner.Sign(signingKey, manifestBytes));
            release = ReleaseWriter.Write(down, options.Region, signingKey, options.Release, options.ExpiresDays);
        }
        else
        {
            File.Delete(signaturePath);
            ReleaseWriter.Remove(down);
        }

        WriteArchive(archive, files, manifest);
        return new PackResult(down, manifest, archive, release);
    }

    /// <summary>A "server.json" among the resources must hold an address, and not stand beside --server's.</summary>
    private static void CheckGameServer(GameServerAddress? given, List<(string Name, string Source)> resources)
    {
        var file = resources.Find(r => r.Name == GameServerAddress.FileName).Source;
        if (file is null) return;
        if (given is not null) throw new PackException($"The game server's address is given twice: --server and {file}.");
        GameServerAddress.Read(file);
    }

    /// <summary>The folder of the app's "res.zip": never inside the download root, which is served as it is.</summary>
    private static string StreamingAssetsFolder(string? given, string root)
    {
        root = Path.TrimEndingDirectorySeparator(root);
        var folder = given is not null ? Path.GetFullPath(given) : Path.Combine(Path.GetDirectoryName(root) ?? throw new PackException("The download root has no parent folder: give --streaming-assets."), "StreamingAssets");
        if (IsInside(folder, root)) throw new PackException($"The app's streaming assets {folder} must not lie inside the download root {root}: the root is served to everyone.");
        return folder;
    }

    /// <summary>Every file of the folders, by its path relative to its folder with "/" separators, in ordinal order.</summary>
    private static List<(string Name, string Source)> CollectResources(IReadOnlyList<string> folders, string root)
    {
        var byName = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in folders.Select(Path.GetFullPath))
        {
            if (!Directory.Exists(folder)) throw new PackException($"The resource folder {folder} does not exist.");
            if (IsInside(root, folder)) throw new PackException($"The output root {root} must not lie inside the resource folder {folder}.");
            foreach (var (name, file) in InputFolder.Files(folder))
            {
                if (name.Contains(':', StringComparison.Ordinal)) throw new PackException($"The resource name \"{name}\" contains ':', which ends the name part of a manifest entry.");
                if (IsReserved(name)) throw new PackException($"The resource {file} has the reserved name \"{name}\".");
                if (ResourceName.Problem(name) is { } problem) throw new PackException($"The resource {file} cannot be published as \"{name}\": {problem}.");
                if (!byName.TryAdd(name, file)) throw new PackException($"The resource \"{name}\" is in two folders: {byName[name]} and {file}.");
            }
        }
        return byName.Select(pair => (pair.Key, pair.Value)).ToList();
    }

    /// <summary>The release's names must lay out as one tree on every system its players run, whichever system packs it.</summary>
    private static void CheckLayout(IEnumerable<string> names)
    {
        if (ManifestPathConflict.FindOnAnySystem(names) is { } conflict) throw new PackException($"The release cannot be laid out as files on a player's system: it holds {conflict}.");
    }

    private static void CheckBundleName(string name, List<(string Name, string Source)> resources)
    {
        var parts = name.Split('/');
        if (parts.Any(p => p.Length == 0 || p is "." or ".." || !p.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')))
        {
            throw new PackException($"The bundle name \"{name}\" must be a relative path of letters, digits, '-', '_' and '.'.");
        }
        if (ResourceName.Problem(name) is { } problem) throw new PackException($"The bundle name \"{name}\" cannot be published: {problem}.");
        if (IsReserved(name)) throw new PackException($"The bundle name \"{name}\" is reserved.");
        if (resources.Any(r => r.Name == name)) throw new PackException($"The bundle \"{name}\" has the name of a resource file.");
    }

    /// <summary>The packaged archive: the files, then the local manifest (no download page) as the last entry.</summary>
    private static void WriteArchive(string path, List<(string Name, string Source)> files, ResInfo manifest)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The archive is written beside its target and moved over it once complete, so a failure
        // midway leaves an earlier archive as it was.
        var partial = path + ".part";
        // This block must end before the move: disposing the zip writes its central directory and
        // releases the file.
        using (var zip = ZipFile.Open(partial, ZipArchiveMode.Create))
        {
            foreach (var (name, source) in files) zip.CreateEntryFromFile(source, name, CompressionLevel.Optimal);
            // Copies the manifest through JSON, so blanking the page address leaves the one
            // returned to the caller unchanged.
            var local = ResInfo.FromJson(manifest.ToJson())!;
            local.url = "";
            var entry = zip.CreateEntry(ManifestFile, CompressionLevel.Optimal);
            using var stream = entry.Open();
            stream.Write(Utf8.GetBytes(local.ToJson() + "\n"));
        }
        File.Move(partial, path, overwrite: true);
    }

    private static bool IsReserved(string name) =>
        name is ScriptFile or ManifestFile or ResourceFiles.ManifestSignature or ResourceFiles.Release or ResourceFiles.ReleaseSignature;

    private static byte[] Md5(string path)
    {
        using var stream = File.OpenRead(path);
        return MD5.HashData(stream);
    }

    /// <summary>
    /// Both paths must be full. The added separator keeps "/data/out2" from counting as inside
    /// "/data/out", while a folder does count as inside itself.
    /// </summary>
    private static bool IsInside(string path, string folder) =>
        (path + Path.DirectorySeparatorChar).StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
