/*
 * Tests the archives that one shared run of the release command leaves behind. Builds that can run
 * here are unpacked into a new folder per test, started as separate processes and followed through
 * their log lines; the others are read straight from the archive and judged by header bytes and
 * entry names. The Wine test also reads the request and connection logs of the fixture's servers,
 * which grow for as long as the fixture lives, so it compares them with counts taken before its
 * client starts. Both Linux runs share one routine that starts the app, waits for the game and
 * ends it with SIGTERM.
 */
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace EndToEnd.Tests;

/// <summary>
/// The six release builds. Linux x64 is run here (headless and under Xvfb) to the game's start, and
/// Windows x64 under Wine on Xvfb through the downloads to the lobby and a click on Play; the builds are
/// also checked by their files: the processor of the executable and of SDL, the PE header and resources,
/// the bundle layout.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ReleaseBuildTests(ReleaseFixture release, VirtualScreenFixture display, WinePrefixFixture wine)
    : IClassFixture<ReleaseFixture>, IClassFixture<VirtualScreenFixture>, IClassFixture<WinePrefixFixture>
{
    private const string GameStart = "Target Rush starts.";
    /// <summary>
    /// Limits each single wait, not a whole test: a Linux run has three waits and may take up to
    /// three minutes.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // Every build carries these beside the executable (the macOS bundle in Contents/MacOS/).
    private static readonly string[] Shipped = ["assets/icon.png", "assets/fonts/DroidSansFallbackFull.ttf", "assets/fonts/NanumSquareR.ttf", "assets/fonts/DejaVu-LICENSE.txt", "StreamingAssets/res.zip", "LICENSE", "THIRD-PARTY-NOTICES.md"];

    // QRCoder's System.Drawing renderer is never called; its libraries stay out.
    private static readonly string[] Unused = ["System.Drawing.Common.dll", "Microsoft.Win32.SystemEvents.dll"];

    [Fact]
    public void Every_system_gets_its_archive()
    {
        foreach (var runtime in new[] { "linux-x64", "linux-arm64", "win-x64", "win-arm64", "osx-x64", "osx-arm64" })
        {
            // The release command's output goes into the message, since the reason for a missing
            // archive is found there.
            Assert.True(File.Exists(release.Archive(runtime)), $"{runtime}: {string.Join('\n', release.Log)}");
        }
        // A development release says so once, not once a setting and system.
        var warning = Assert.Single(release.Log, line => line.Contains("not for players", StringComparison.Ordinal));
        Assert.StartsWith("warning: --development: building with the development seeds", warning, StringComparison.Ordinal);
    }

    [LinuxFact]
    public void The_linux_build_runs_headless_to_the_game_s_start()
    {
        var app = release.UnpackLinux();
        foreach (var file in Shipped.Append("libSDL3.so").Append("libe_sqlite3.so").Append("libcoreclr.so")) Assert.True(File.Exists(Path.Combine(app, file)), file);
        foreach (var file in Unused) Assert.False(File.Exists(Path.Combine(app, file)), file);

        RunToTheGameStart(app, headless: true);
    }

    [WindowFact]
    public void The_linux_build_runs_in_a_window_to_the_game_s_start()
    {
        display.EnsureOpen();
        RunToTheGameStart(release.UnpackLinux(), headless: false);
    }

    [Fact]
    public void The_windows_executable_is_a_gui_program_with_the_icon()
    {
        using var zip = ZipFile.OpenRead(release.Archive("win-x64"));
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        foreach (var file in Shipped.Append("SDL3.dll").Append("e_sqlite3.dll").Append("coreclr.dll")) Assert.Contains("ZandrelClient/" + file, names);
        foreach (var file in Unused) Assert.DoesNotContain("ZandrelClient/" + file, names);

        using var executable = new MemoryStream();
        using (var entry = zip.GetEntry("ZandrelClient/ZandrelClient.exe")!.Open()) entry.CopyTo(executable);
        // A zip entry's stream cannot seek, which PEReader needs, hence the copy in memory.
        // Copying leaves the position at the end, and PEReader starts at the current position.
        executable.Position = 0;
        using var pe = new PEReader(executable);
        var header = pe.PEHeaders.PEHeader!;
        Assert.Equal(Subsystem.WindowsGui, header.Subsystem);
        Assert.Contains(ResourceTypes(pe), type => type == GroupIcon);
        // Finds the icon only if the PNG lies in the executable byte for byte; a re-encoded or
        // resized picture would not match. IndexOf gives -1 when it is absent.
        Assert.True(executable.ToArray().AsSpan().IndexOf(Icon()) >= 0, "The window icon is not embedded.");
    }

    [WineFact]
    public async Task The_windows_build_runs_under_wine_to_the_lobby_and_a_click_on_play_counts()
    {
        display.EnsureOpen();
        var app = release.UnpackWindows();
        var prefix = wine.CopyTo(Path.Combine(release.Root, "wine-" + Guid.NewGuid().ToString("N")));
        // Both counts must be taken before the client starts, or its own first requests could be
        // counted as earlier ones.
        var requestsBefore = release.Requests.Count;
        var connectionsBefore = Connections().Count;
        using var client = WineApp.Start(prefix, Path.Combine(app, "ZandrelClient.exe"), ZANDREL.BuildSettings.ApplicationId);

        await client.WaitForLogLine("started in a window", Patience);
        await client.WaitForLogLine(GameStart, Patience);
        await client.WaitForLogLine(LobbyLoaded, Patience);
        // Only successful GET requests made since the client's start count as downloads; failed
        // ones are left out.
        var downloads = release.Requests.Skip(requestsBefore).Where(line => line.StartsWith("GET ", StringComparison.Ordinal) && line.Contains(" 200 ", StringComparison.Ordinal)).ToList();
        Assert.Contains(downloads, line => line.Contains("/info.txt", StringComparison.Ordinal));
        // Apart from info.txt the client must fetch exactly two files, so a repeated download
        // fails here as well as a missing one.
        Assert.Equal(2, downloads.Count(line => !line.Contains("/info.txt", StringComparison.Ordinal)));

        // Play sits 30 units below the centre of the 1280 x 720 layout, scaled to the window.
        var (window, width, height) = client.Window();
        // The smaller ratio keeps the whole layout inside the window. A 1920 x 1080 window gives
        // 1.5 and a click at (960, 585); 1280 x 800 gives min(1, 1.11) = 1 and a click at (640,
        // 430).
        var scale = Math.Min(width / 1280.0, height / 720.0);
        XdoTool.Run("mousemove", "--window", window, Coordinate(width / 2.0), Coordinate((height / 2.0) + (30 * scale)), "click", "1");
        await client.WaitForLogLine(PlayLoaded, Patience);
        // The client's log and the server's log are written independently, so the connection may
        // show up only after the scene's line and has to be waited for.
        await WaitUntil(() => Connections().Count > connectionsBefore, "the game server's connection from the Play scene");

        client.Stop();
        Assert.DoesNotContain(client.Log(), line => line.Contains("[error]", StringComparison.Ordinal));
        // Reached only when the checks pass. The path given for the copy lies under the release
        // root, which the fixture deletes at its end.
        Directory.Delete(prefix, recursive: true);
    }

    [Theory]
    [InlineData("osx-x64", 0x01000007)]
    [InlineData("osx-arm64", 0x0100000C)]
    public void The_macos_build_is_the_application_bundle(string runtime, int processor)
    {
        using var zip = ZipFile.OpenRead(release.Archive(runtime));
        const string Contents = "ZandrelClient.app/Contents/";
        Assert.All(zip.Entries, entry => Assert.StartsWith(Contents, entry.FullName, StringComparison.Ordinal));
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        foreach (var file in Shipped.Append("libSDL3.dylib").Append("libe_sqlite3.dylib").Append("libcoreclr.dylib")) Assert.Contains(Contents + "MacOS/" + file, names);
        foreach (var file in Unused) Assert.DoesNotContain(Contents + "MacOS/" + file, names);
        using (var icns = new MemoryStream())
        {
            using (var stream = zip.GetEntry(Contents + "Resources/ZandrelClient.icns")!.Open()) stream.CopyTo(icns);
            Assert.True(icns.ToArray().AsSpan().IndexOf(Icon()) >= 0, "The bundle's icon is not the window icon.");
        }

        XDocument plist;
        using (var stream = zip.GetEntry(Contents + "Info.plist")!.Open()) plist = XDocument.Load(stream);
        // In a plist's dict each key is followed by its value as a sibling element. XDocument.Load
        // drops the whitespace between them by default, so NextNode is the value itself. A key
        // that occurs twice makes ToDictionary throw.
        var values = plist.Root!.Element("dict")!.Elements("key").ToDictionary(key => key.Value, key => ((XElement)key.NextNode!).Value);
        Assert.Equal("ZandrelClient", values["CFBundleExecutable"]);
        Assert.Equal("ZandrelClient.icns", values["CFBundleIconFile"]);
        Assert.Equal("com.zandrel.gameshell", values["CFBundleIdentifier"]);
        Assert.Equal("APPL", values["CFBundlePackageType"]);

        var executable = zip.GetEntry(Contents + "MacOS/ZandrelClient")!;
        // The upper 16 bits hold the Unix file mode, and the mask picks the execute bits of owner,
        // group and others. Mode 755 keeps all three; mode 644 gives 0 and fails, as the app could
        // not be started after unpacking.
        Assert.NotEqual(0, (executable.ExternalAttributes >> 16) & 0b001_001_001);
        var header = new byte[8];
        using (var stream = executable.Open()) stream.ReadExactly(header);
        // A 64-bit Mach-O file begins with this magic number, and the processor type takes the
        // next four bytes.
        Assert.Equal(0xFEEDFACFu, BitConverter.ToUInt32(header, 0));
        Assert.Equal(processor, BitConverter.ToInt32(header, 4));
    }

    [Fact]
    public void The_arm64_builds_carry_arm64_executables_and_sdl()
    {
        const ushort ElfAarch64 = 0xB7;
        var linux = LinuxArchiveFiles(release.Archive("linux-arm64"), "ZandrelClient/ZandrelClient", "ZandrelClient/libSDL3.so", "ZandrelClient/libe_sqlite3.so");
        // An ELF header holds the machine type as two bytes at offset 18, well within the 64 bytes
        // read.
        Assert.All(linux, file => Assert.Equal(ElfAarch64, BitConverter.ToUInt16(file.Value, 18)));

        using var zip = ZipFile.OpenRead(release.Archive("win-arm64"));
        foreach (var name in new[] { "ZandrelClient/ZandrelClient.exe", "ZandrelClient/SDL3.dll", "ZandrelClient/e_sqlite3.dll" })
        {
            using var image = new MemoryStream();
            using (var entry = (zip.GetEntry(name) ?? throw new InvalidOperationException($"{name} is not in the win-arm64 archive.")).Open()) entry.CopyTo(image);
            image.Position = 0;
            using var pe = new PEReader(image);
            Assert.Equal(Machine.Arm64, pe.PEHeaders.CoffHeader.Machine);
        }
    }

    /// <summary>The first 64 bytes of each named file in a tar.gz archive.</summary>
    private static Dictionary<string, byte[]> LinuxArchiveFiles(string archive, params string[] names)
    {
        var found = new Dictionary<string, byte[]>();
        using var file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new System.Formats.Tar.TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
        {
            // Entries without data, such as folders, have no stream.
            if (!names.Contains(entry.Name) || entry.DataStream is null) continue;
            var head = new byte[64];
            // Throws if the file is shorter than 64 bytes. The head must be read now, because the
            // tar is read forward through gzip and cannot go back.
            entry.DataStream.ReadExactly(head);
            found[entry.Name] = head;
        }
        // A name that is not in the archive fails here, before a caller looks at any header. Both
        // sides are sorted because the archive's order does not matter.
        Assert.Equal(names.Order(), found.Keys.Order());
        return found;
    }

    private const int GroupIcon = 14;

    private const string LobbyLoaded = "Scene \"Lobby\" loaded";
    private const string PlayLoaded = "Scene \"Play\" loaded";

    /// <summary>
    /// The space in the prefix keeps out lines whose first word merely begins with "connect".
    /// </summary>
    private List<string> Connections() => release.GameServerLog.Where(line => line.StartsWith("connect ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Gives whole pixels in culture-independent digits for the command line. Halves round to the
    /// even number, so 400.5 becomes 400.
    /// </summary>
    private static string Coordinate(double value) => ((int)Math.Round(value)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static async Task WaitUntil(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the clock, so one that holds already returns at once, and
        // one that comes true during the last pause still counts.
        while (!condition())
        {
            if (clock.Elapsed > Patience) throw new TimeoutException($"Waited {Patience.TotalSeconds} s for {what}.");
            await Task.Delay(100);
        }
    }

    private static byte[] Icon() => File.ReadAllBytes(Path.Combine(Demo.Repository.Locate(AppContext.BaseDirectory).Root, "assets", "icon.png"));

    private static void RunToTheGameStart(string app, bool headless)
    {
        var data = Directory.CreateTempSubdirectory("zandrel-data-").FullName;
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo(Path.Combine(app, "ZandrelClient")) { WorkingDirectory = data };
            start.Environment["XDG_DATA_HOME"] = data;
            if (headless) start.Environment["ZANDREL_HEADLESS"] = "1";
            else start.Environment.Remove("ZANDREL_HEADLESS");
            using var client = ChildProcess.Start(SignalDisposition.Defaulted(start));

            client.WaitForLine(headless ? "started headless" : "started in a window", Patience);
            client.WaitForLine(GameStart, Patience);
            // Signal's 0 means only that the signal was sent. The exit code tells whether the app
            // shut down by itself: a process killed by SIGTERM would report 143 (128 + 15).
            Assert.Equal(0, Native.Signal(client.Id, Native.SIGTERM));
            Assert.True(client.WaitForExit(Patience), "The app did not stop after SIGTERM.");

            Assert.Equal(0, client.ExitCode);
            // Checked after the exit, so errors logged during shutdown count too.
            Assert.DoesNotContain(client.Output, line => line.Contains("[error]", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The type identifiers of the top level of the PE resource directory (RT_GROUP_ICON is 14).
    private static List<int> ResourceTypes(PEReader pe)
    {
        Assert.True(pe.PEHeaders.TryGetDirectoryOffset(pe.PEHeaders.PEHeader!.ResourceTableDirectory, out var offset));
        var image = pe.GetEntireImage().GetContent().ToArray();
        var named = BitConverter.ToUInt16(image, offset + 12);
        var numbered = BitConverter.ToUInt16(image, offset + 14);
        // The directory's header takes 16 bytes, with the two counts at 12 and 14; entries of 8
        // bytes follow, named ones first. Starting at the named count skips those: with 1 named
        // and 3 numbered, the identifiers are read at 24, 32 and 40.
        return Enumerable.Range(named, numbered).Select(i => BitConverter.ToInt32(image, offset + 16 + (i * 8))).ToList();
    }
}
