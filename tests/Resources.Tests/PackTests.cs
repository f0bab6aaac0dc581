/*
 * Checks what a pack writes and which inputs it refuses. Folder builds input trees under a
 * temporary root, and the tests pass them to Packer.Run, directly or through PackInto, then read
 * back the download folder, the manifest and the archive. The tests for refused input expect a
 * PackException whose message names the problem, and most also check that no output folder was
 * created. Two tests go further: one runs the packer as a process of its own, and one launches the
 * shell from a packed archive.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using Pack;

namespace Resources.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the last
/// test launches the shell in this process.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PackTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("zandrel-pack-").FullName;
    /// <summary>
    /// The packer's input and also the expected plain text when a test decrypts game.dat.
    /// </summary>
    private readonly string assembly = LaunchEnvironment.GameAssembly;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Writes the files under a named folder in the root and returns its full path. Paths are
    /// relative and may have subfolders, which are created first. A second call with the same name
    /// adds to the same folder.
    /// </summary>
    private string Folder(string name, params (string Path, string Text)[] files)
    {
        var folder = Path.Combine(root, name);
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // Needed for a call without files, where the loop creates nothing. If the folder exists,
        // this changes nothing.
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Packs with fixed settings, so the tests can compare the manifest with known values.
    /// StreamingAssets is left unset, which puts the archive beside the output: for root/out it is
    /// root/StreamingAssets/res.zip.
    /// </summary>
    private PackResult PackInto(string output, params string[] folders) => Pack.Packer.Run(new PackOptions
    {
        Assembly = assembly,
        ResourceFolders = folders,
        OutputRoot = output,
        Region = "020001",
        AppVersion = "1.0.0",
        DownloadPage = "https://store.example/zandrel",
        Date = "2025-03-14",
    });

    /// <summary>
    /// Lower-case hex, as in the manifest, because the entries are compared as exact strings.
    /// </summary>
    private static string Md5(string path) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));

    [Fact]
    public void Writes_the_encrypted_assembly_the_files_and_a_manifest_of_path_and_md5()
    {
        var bundles = Folder("bundles", ("ui/main.ab", "ui"), ("sound.ab", "sound"));
        var data = Folder("data", ("cfg/items.json", "{}"));
        var output = Path.Combine(root, "out");

        var result = PackInto(output, bundles, data);

        var down = Path.Combine(output, "020001", "down", "android");
        Assert.Equal(down, result.DownloadFolder);
        var script = File.ReadAllBytes(Path.Combine(down, "game.dat"));
        // The round trip uses the shell's own key, so it shows that the shell can read the script
        // the packer wrote.
        Assert.Equal(File.ReadAllBytes(assembly), ZANDREL.Encrypt.DES.Decrypt(script, ZANDREL.Version.FKey));
        Assert.Equal("ui", File.ReadAllText(Path.Combine(down, "ui", "main.ab")));
        var manifest = ResInfo.FromJson(File.ReadAllText(Path.Combine(down, "info.txt")))!;
        // The script comes first and the rest follow by name across both folders, so
        // cfg/items.json from the second folder stands before sound.ab from the first. The
        // script's MD5 is that of the encrypted file, since that is what a client downloads. The
        // others are taken from the source files, which shows they are copied unchanged.
        Assert.Equal(
            ["game.dat:" + Md5(Path.Combine(down, "game.dat")), "cfg/items.json:" + Md5(Path.Combine(data, "cfg", "items.json")),
             "sound.ab:" + Md5(Path.Combine(bundles, "sound.ab")), "ui/main.ab:" + Md5(Path.Combine(bundles, "ui", "main.ab"))],
            manifest.filelist);
        // The count of 4 is the script and three resource files; info.txt does not count itself.
        Assert.Equal((4, "1.0.0", "https://store.example/zandrel", "2025-03-14"), (manifest.filecount, manifest.mver, manifest.url, manifest.date));

        using var zip = ZipFile.OpenRead(result.ArchivePath);
        Assert.Equal(Path.Combine(root, "StreamingAssets", "res.zip"), result.ArchivePath);
        Assert.False(Directory.Exists(Path.Combine(output, "StreamingAssets")), "The app's archive is inside the served download root.");
        // The archive holds the four listed files and then the manifest, five entries in all.
        Assert.Equal(["game.dat", "cfg/items.json", "sound.ab", "ui/main.ab", "info.txt"], zip.Entries.Select(e => e.FullName));
        using var packagedManifest = new StreamReader(zip.GetEntry("info.txt")!.Open());
        var local = ResInfo.FromJson(packagedManifest.ReadToEnd())!;
        Assert.Equal(manifest.filelist, local.filelist);
        Assert.Equal("", local.url);
    }

    [Fact]
    public void A_changed_file_changes_only_its_own_entry()
    {
        var bundles = Folder("bundles", ("a.ab", "a"), ("b.ab", "b"));
        // The first list is held in memory, because the second pack writes to the same output.
        var first = PackInto(Path.Combine(root, "out"), bundles).Manifest.filelist;
        File.WriteAllText(Path.Combine(bundles, "b.ab"), "b, changed");

        var second = PackInto(Path.Combine(root, "out"), bundles).Manifest.filelist;

        // The entries left after the filter include game.dat, so encrypting the same assembly
        // twice must give the same bytes. Otherwise each pack would make players download the
        // script again.
        Assert.Equal(first.Where(e => !e.StartsWith("b.ab:", StringComparison.Ordinal)), second.Where(e => !e.StartsWith("b.ab:", StringComparison.Ordinal)));
        Assert.NotEqual(first.Single(e => e.StartsWith("b.ab:", StringComparison.Ordinal)), second.Single(e => e.StartsWith("b.ab:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each case breaks one rule and leaves the other inputs valid, so the expected message can be
    /// tied to that rule. The last case, an output inside a packed folder, is built by the default
    /// arm of the switch.
    /// </summary>
    [Theory]
    [InlineData("missing assembly", "does not exist")]
    [InlineData("missing folder", "does not exist")]
    [InlineData("reserved name", "reserved name \"info.txt\"")]
    [InlineData("same name twice", "is in two folders")]
    [InlineData("colon in a name", "contains ':'")]
    [InlineData("output inside a folder", "must not lie inside")]
    public void Bad_inputs_stop_with_a_clear_message(string problem, string message)
    {
        var good = Folder("good", ("a.ab", "a"));
        var options = problem switch
        {
            "missing assembly" => new PackOptions { Assembly = Path.Combine(root, "none.dll"), OutputRoot = Path.Combine(root, "out") },
            "missing folder" => new PackOptions { Assembly = assembly, ResourceFolders = [Path.Combine(root, "none")], OutputRoot = Path.Combine(root, "out") },
            "reserved name" => new PackOptions { Assembly = assembly, ResourceFolders = [Folder("r", ("info.txt", "x"))], OutputRoot = Path.Combine(root, "out") },
            "same name twice" => new PackOptions { Assembly = assembly, ResourceFolders = [good, Folder("again", ("a.ab", "a2"))], OutputRoot = Path.Combine(root, "out") },
            "colon in a name" => new PackOptions { Assembly = assembly, ResourceFolders = [Folder("c", ("a:b.ab", "x"))], OutputRoot = Path.Combine(root, "out") },
            _ => new PackOptions { Assembly = assembly, ResourceFolders = [good], OutputRoot = Path.Combine(good, "out") },
        };

        var error = Assert.Throws<PackException>(() => Pack.Packer.Run(options));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // The packer must find the problem before it writes, so a refused pack leaves no half-made
        // download root.
        Assert.False(Directory.Exists(options.OutputRoot));
    }

    /// <summary>
    /// The cases cover names that differ in letter case, the same accented letter as one code point
    /// or as e with a combining accent, and a name needed both as a file and as a folder: "a"
    /// beside "a/b.txt". GAME.DAT has no second name because it meets the packer's own game.dat.
    /// </summary>
    [Theory]
    [InlineData("Readme.txt", "readme.txt", "take as one file")]
    [InlineData("caf\u00e9.txt", "cafe\u0301.txt", "take as one file")]
    [InlineData("ui/Main.ab", "UI/main.AB", "take as one file")]
    [InlineData("a", "a/b.txt", "as a file and")]
    [InlineData("GAME.DAT", null, "take as one file")]
    public void Names_that_a_player_s_file_system_takes_as_one_stop_the_pack_on_any_system(string first, string? second, string message)
    {
        // Two folders, so that names one file system of this machine could not hold side by side still meet.
        var folders = second is null ? [Folder("one", (first, "1"))] : new[] { Folder("one", (first, "1")), Folder("two", (second, "2")) };
        var output = Path.Combine(root, "out");

        var error = Assert.Throws<PackException>(() => PackInto(output, folders));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(output));
    }

    [Theory]
    [InlineData("www/StreamingAssets")]
    [InlineData("www")]
    public void The_app_s_archive_never_goes_into_the_download_root(string streamingAssets)
    {
        // The slash at the end of OutputRoot is deliberate. In the second case "www/" and "www"
        // are the same folder, and the check must see that although the strings differ.
        var options = new PackOptions { Assembly = assembly, OutputRoot = Path.Combine(root, "www") + "/", StreamingAssets = Path.Combine(root, streamingAssets) };

        var error = Assert.Throws<PackException>(() => Pack.Packer.Run(options));

        Assert.Contains("must not lie inside the download root", error.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(options.OutputRoot));
    }

    [Fact]
    public void The_game_server_s_address_is_written_as_server_json_into_the_root_and_the_archive()
    {
        var output = Path.Combine(root, "www");

        var result = Pack.Packer.Run(new PackOptions { Assembly = assembly, OutputRoot = output, Region = "020001", GameServer = GameServerAddress.Parse("play.example.com:4242") });

        // The whole text is compared, so the order of the fields, the port as a number and the
        // closing line break are all fixed here.
        Assert.Equal("{\"ip\":\"play.example.com\",\"port\":4242}\n", File.ReadAllText(Path.Combine(result.DownloadFolder, "server.json")));
        // The file is listed with its MD5 like a resource file, so a changed address shows up as a
        // changed entry.
        Assert.Contains("server.json:" + Md5(Path.Combine(result.DownloadFolder, "server.json")), result.Manifest.filelist);
        using var zip = ZipFile.OpenRead(result.ArchivePath);
        Assert.NotNull(zip.GetEntry("server.json"));
    }

    /// <summary>
    /// A port that is missing, is a string or is above 65535 gives no address, while text that is
    /// not JSON has a message of its own.
    /// </summary>
    [Theory]
    [InlineData("{\"ip\":\"127.0.0.1\"}", "holds no game server address")]
    [InlineData("{\"ip\":\"\",\"port\":18481}", "holds no game server address")]
    [InlineData("{\"ip\":\"127.0.0.1\",\"port\":\"18481\"}", "holds no game server address")]
    [InlineData("{\"ip\":\"127.0.0.1\",\"port\":70000}", "holds no game server address")]
    [InlineData("127.0.0.1:18481", "is not JSON")]
    [InlineData("given twice", "given twice")]
    public void A_server_json_that_holds_no_address_stops_the_pack(string text, string message)
    {
        // "given twice" is a marker, not file content. It writes a valid server.json and also sets
        // GameServer, so the clash between the two is the fault, not the text.
        var twice = text == "given twice";
        var folder = Folder("settings", ("server.json", twice ? "{\"ip\":\"127.0.0.1\",\"port\":18481}" : text));
        var options = new PackOptions { Assembly = assembly, ResourceFolders = [folder], OutputRoot = Path.Combine(root, "out"), GameServer = twice ? new GameServerAddress("127.0.0.1", 1) : null };

        var error = Assert.Throws<PackException>(() => Pack.Packer.Run(options));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(options.OutputRoot));
    }

    /// <summary>
    /// The rules hold for each part of a path, not just for its end: "ui/CON" fails on the file
    /// name and "dir /a.bin" on the folder. A device name counts with an extension too, as in
    /// aux.txt.
    /// </summary>
    [Theory]
    [InlineData("q?x.txt", "'?'")]
    [InlineData("a#b.txt", "'#'")]
    [InlineData("%41.txt", "'%'")]
    [InlineData("a\\b.txt", "'\\'")]
    [InlineData("tab\tname.txt", "control character")]
    [InlineData("long", "longer than 1,024 bytes")]
    [InlineData("aux.txt", "Windows device name AUX")]
    [InlineData("ui/CON", "Windows device name CON")]
    [InlineData("lpt1.bin", "Windows device name LPT1")]
    [InlineData("data.bin.", "ends with '.'")]
    [InlineData("dir /a.bin", "ends with ' '")]
    [InlineData("info.idx", "the shell keeps")]
    [InlineData("info.txt.tmp", "the shell keeps")]
    [InlineData("res.zip", "the shell keeps")]
    public void Names_the_client_refuses_stop_the_pack(string name, string message)
    {
        // Six parts of 200 letters with five slashes make 1,205 bytes, and "/f.txt" brings that to
        // 1,211, over the limit of 1,024. The length is spread over several parts because file
        // systems commonly limit a single name to 255.
        var path = name == "long" ? string.Join('/', Enumerable.Repeat(new string('d', 200), 6)) + "/f.txt" : name;
        var options = new PackOptions { Assembly = assembly, ResourceFolders = [Folder("names", (path, "x"))], OutputRoot = Path.Combine(root, "out") };

        var error = Assert.Throws<PackException>(() => Pack.Packer.Run(options));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(options.OutputRoot));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("directory")]
    [InlineData("bundle")]
    public void A_symbolic_link_that_points_outside_its_folder_stops_the_pack(string kind)
    {
        // This folder is a sibling of the linked one under the same root, so "outside" is measured
        // from the packed folder and not from the temporary root.
        var outside = Folder("outside", ("secret.txt", "secret"));
        var folder = Folder("linked", ("a.txt", "a"));
        if (kind == "directory") Directory.CreateSymbolicLink(Path.Combine(folder, "dir"), outside);
        else File.CreateSymbolicLink(Path.Combine(folder, "b.txt"), Path.Combine(outside, "secret.txt"));
        // A bundle takes its files from a folder by another option than plain resources do, so the
        // link rule is tested on that way in as well.
        var options = kind == "bundle"
            ? new PackOptions { Assembly = assembly, Bundles = [new BundleSource("common", folder)], OutputRoot = Path.Combine(root, "out"), Region = "020001" }
            : new PackOptions { Assembly = assembly, ResourceFolders = [folder], OutputRoot = Path.Combine(root, "out"), Region = "020001" };

        var error = Assert.Throws<PackException>(() => Pack.Packer.Run(options));

        Assert.Contains("points outside", error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(options.OutputRoot, "020001", "down", "android", kind == "bundle" ? "common" : "b.txt")));
    }

    [Fact]
    public void Links_inside_the_folder_are_packed_as_copies_and_dot_files_as_any_file()
    {
        var folder = Folder("inside", ("sub/a.txt", "a"), (".hidden", "h"));
        // A relative target is resolved from the folder that holds the link, so this one is given
        // without the folder's own path. The directory link below has a full path, so both forms
        // are covered.
        File.CreateSymbolicLink(Path.Combine(folder, "b.txt"), Path.Combine("sub", "a.txt"));
        Directory.CreateSymbolicLink(Path.Combine(folder, "again"), Path.Combine(folder, "sub"));
        var output = Path.Combine(root, "out");

        var result = PackInto(output, folder);

        // Each entry is cut at the colon to leave its path, which cannot hold a colon itself
        // because the packer refuses such names. The linked folder's file appears under both
        // again/ and sub/. The list is sorted here, so this test does not depend on manifest
        // order.
        Assert.Equal([".hidden", "again/a.txt", "b.txt", "game.dat", "sub/a.txt"], result.Manifest.filelist.Select(e => e.Split(':')[0]).Order(StringComparer.Ordinal));
        var copy = new FileInfo(Path.Combine(result.DownloadFolder, "b.txt"));
        // LinkTarget is null for an ordinary file. A link left in the download folder would fail
        // here even though its text reads the same.
        Assert.Null(copy.LinkTarget);
        Assert.Equal("a", File.ReadAllText(copy.FullName));
    }

    [Fact]
    public void A_link_to_its_own_folder_is_a_loop_and_stops_the_pack()
    {
        var folder = Folder("loop", ("a.txt", "a"));
        // The target is the packed folder itself, so nothing points outside. Following the link
        // would give self/self/ and so on without end, which is why loops need a check of their
        // own.
        Directory.CreateSymbolicLink(Path.Combine(folder, "self"), folder);

        var error = Assert.Throws<PackException>(() => PackInto(Path.Combine(root, "out"), folder));

        Assert.Contains("loop", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The exit code and the error stream belong to a process, so this test starts the built
    /// Pack.dll with dotnet instead of calling Packer.Run. It passes an output but no assembly.
    /// </summary>
    [Fact]
    public void The_command_line_reports_a_missing_input_with_exit_code_2()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pack.dll"));
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(Path.Combine(root, "out"));
        using var pack = Process.Start(start)!;
        // Standard error is read until the process closes it, and the wait then covers the exit
        // itself. ExitCode can be read only after the process has ended.
        var errors = pack.StandardError.ReadToEnd();
        Assert.True(pack.WaitForExit(TimeSpan.FromSeconds(60)));

        Assert.Equal(2, pack.ExitCode);
        Assert.StartsWith("error: The script assembly is missing", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_packed_build_launches_from_its_archive_without_downloading()
    {
        // Declared before the run, so it is disposed after it: the launch has ended before its
        // environment is taken down.
        using var app = new LaunchEnvironment();
        var bundles = Folder("bundles", ("ui/main.ab", "ui"));
        // Here StreamingAssets is the app's own folder, so the launch finds the archive there. The
        // same files also lie in the download root, where a needless download would succeed and
        // show up in FileRequests.
        var result = Pack.Packer.Run(new PackOptions
        {
            Assembly = assembly,
            ResourceFolders = [bundles],
            OutputRoot = app.DownloadRoot,
            StreamingAssets = app.StreamingAssets,
            Region = app.Region,
            AppVersion = "1.0.0",
        });

        using var run = app.Launch().RunToEnd();

        Assert.Equal("Loading the game ...", run.LastStatus);
        Assert.True(run.GameStarted);
        Assert.Empty(run.Errors);
        Assert.Empty(app.FileRequests());
        Assert.Equal(result.Manifest.filelist, app.LocalManifest()!.filelist);
        // The script stays encrypted in the cache, so it has to be decrypted before it can be
        // compared with the assembly.
        Assert.Equal(File.ReadAllBytes(assembly), ZANDREL.Encrypt.DES.Decrypt(File.ReadAllBytes(run.Preload.dllpath), ZANDREL.Version.FKey));
        Assert.Equal("ui", app.CachedText("ui/main.ab"));
    }
}
