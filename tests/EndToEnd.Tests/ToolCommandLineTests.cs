/*
 * Starts the command-line tools as child processes and checks what a user would see: exit code,
 * output and error lines. Commands that end by themselves mostly go through Run, which waits for
 * them, separates errors from the other output and rejects stack traces. Tests of running servers
 * keep the child open and wait for a line of its output before they act. Exit code 0 stands for
 * help or a clean stop, 2 for a bad argument and 1 for a failure at run time.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests;

/// <summary>The command lines of the tools, as a user meets them: help, bad arguments, failures at run time, signals.</summary>
[Collection(ProcessWide.Name)]
public sealed class ToolCommandLineTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit creates a new instance for each test case, so files written by one case are not there
    /// for the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("zandrel-tools-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Pairs a tool with the options, arguments and subcommands its help has to mention. An option
    /// added to a tool is covered only once it is listed here.
    /// </summary>
    public static TheoryData<string, string[]> Options => new()
    {
        { "Pack", ["--assembly", "--out", "--resources", "--bundle", "--streaming-assets", "--server", "--no-server-address", "--region", "--mver", "--url", "--ver", "--dver", "--date", "--signing-key", "--release", "--expires-days", "resign"] },
        { "ResourceServer", ["<root>", "--port", "--certificate", "--key", "--password", "--https-port"] },
        { "GameServer", ["<port>"] },
        { "Demo", ["--game", "--watch", "--clear-cache", "--resource-port", "--game-port", "--data"] },
        { "Release", ["--runtime", "--streaming-assets", "--out", "--property", "--single-file", "--packages", "--development", "--app-version", "--previous", "--signing-key", "keys"] },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Help_lists_every_option(string tool, string[] options)
    {
        var (code, output, errors) = Run(ChildProcess.Tool(tool, "--help"));

        Assert.Equal(0, code);
        Assert.Empty(errors);
        Assert.Contains(output, line => line.StartsWith("Usage:", StringComparison.Ordinal));
        // An option counts when it starts a line, after indentation, or follows a space. The text
        // "--https-port" therefore does not satisfy "--port".
        foreach (var option in options) Assert.Contains(output, line => line.TrimStart().StartsWith(option, StringComparison.Ordinal) || line.Contains(" " + option, StringComparison.Ordinal));
    }

    /// <summary>
    /// Rows hold the tool, a part of the expected message, then the arguments. The row with "--"
    /// before "--bogus" shows that what follows the separator is a path, not an option, so the
    /// complaint changes from an unknown option to a missing directory.
    /// </summary>
    [Theory]
    [InlineData("Pack", "unknown option '--bogus'", "--bogus")]
    [InlineData("Pack", "unknown option '-x'", "--assembly", "Game.dll", "-x", "--out", "out")]
    [InlineData("Pack", "The script assembly is missing", "--out", "out")]
    [InlineData("Pack", "--bundle takes NAME=DIR, not \"ui\"", "--assembly", "Game.dll", "--out", "out", "--bundle", "ui")]
    [InlineData("Pack", "--release numbers a signed release: give --signing-key too", "--assembly", "Game.dll", "--out", "out", "--release", "3")]
    [InlineData("Pack", "Option '--signing-key' is required", "resign", "www")]
    [InlineData("Pack", "The game server's address is missing: --server HOST:PORT", "--assembly", "Game.dll", "--out", "out")]
    [InlineData("Pack", "--server takes HOST:PORT with a port from 1 to 65535, not \"play.example.com\"", "--assembly", "Game.dll", "--out", "out", "--server", "play.example.com")]
    [InlineData("Pack", "--server and --no-server-address contradict each other", "--assembly", "Game.dll", "--out", "out", "--server", "play.example.com:4242", "--no-server-address")]
    [InlineData("ResourceServer", "Directory does not exist: 'missing'", "missing")]
    [InlineData("ResourceServer", "unknown option '--bogus'", "--bogus")]
    [InlineData("ResourceServer", "unknown option '--bogus'", ".", "--bogus")]
    [InlineData("ResourceServer", "Directory does not exist: '--bogus'", "--", "--bogus")]
    [InlineData("ResourceServer", "--port must be a port number from 0 to 65535, not \"70000\"", ".", "--port", "70000")]
    [InlineData("ResourceServer", "--https-port must be a port number from 0 to 65535, not \"x\"", ".", "--https-port", "x")]
    [InlineData("ResourceServer", "--key needs --certificate", ".", "--key", "/etc/hostname")]
    [InlineData("GameServer", "port must be a port number from 0 to 65535, not \"abc\"", "abc")]
    [InlineData("GameServer", "Required argument missing")]
    [InlineData("GameServer", "unknown option '--bogus'", "--bogus")]
    [InlineData("Demo", "unknown option '--game-over'", "--game-over")]
    [InlineData("Demo", "--game-port must be a port number from 0 to 65535, not \"x\"", "--game-port", "x")]
    [InlineData("Release", "Argument 'linux-arm' not recognized", "--runtime", "linux-arm")]
    [InlineData("Release", "--property takes NAME=VALUE, not \"Shipping\"", "--property", "Shipping")]
    [InlineData("Release", "--app-version takes major.minor.patch (such as 1.0.1), not \"1.0\"", "--app-version", "1.0")]
    public void A_bad_argument_gives_one_line_and_exit_code_2(string tool, string message, params string[] arguments)
    {
        var start = ChildProcess.Tool(tool, arguments);
        // Relative names such as "missing" and "www" are looked up in this empty folder, so the
        // outcome does not depend on where the tests were started.
        start.WorkingDirectory = folder;

        var (code, output, errors) = Run(start);

        Assert.Equal(2, code);
        Assert.Empty(output);
        // Exactly one error line is allowed, so usage text or a second message printed along with
        // it fails the test.
        var line = Assert.Single(errors);
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value selects a command in the switch below and the second is a part of its
    /// message. A new problem needs an arm of its own there, or it runs the Release command of the
    /// default arm.
    /// </summary>
    [Theory]
    [InlineData("a text file as the game", "is not a .NET assembly")]
    [InlineData("an output below a file", "/blocker")]
    [InlineData("a resource port in use", "address already in use")]
    [InlineData("an unreadable certificate", "cannot be read")]
    [InlineData("a game port in use", "Cannot listen on 127.0.0.1:")]
    [InlineData("no packed game to ship", "holds no res.zip: pack the game first")]
    [InlineData("a demo's resource port in use", "The resource server cannot listen on port ")]
    [InlineData("a demo's game port in use", "The game server cannot listen on port ")]
    [InlineData("nothing to re-sign", "holds no platform folder with a \"info.txt\"")]
    public void A_failure_at_run_time_gives_one_line_and_exit_code_1(string problem, string message)
    {
        // These files exist in all cases, though a case uses at most one of them. The re-sign case
        // passes cert.pfx as its key, but is expected to fail on the missing platform folder.
        File.WriteAllText(Path.Combine(folder, "Game.dll"), "not an assembly");
        File.WriteAllText(Path.Combine(folder, "blocker"), "a file where a folder should be");
        File.WriteAllText(Path.Combine(folder, "cert.pfx"), "not a certificate");
        // Port 0 gives a free port, whose number can be read only after Start. The listener stays
        // open until the method ends, so the port is still taken when the tool tries it.
        using var occupied = new TcpListener(IPAddress.Loopback, 0);
        occupied.Start();
        var port = ((IPEndPoint)occupied.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A real assembly from the test's output folder, so that Pack gets past reading the game
        // and fails on the output path instead.
        var game = Path.Combine(AppContext.BaseDirectory, "games", "Game.dll");
        // The demo's two port cases differ in how far it gets: with resource port 0 the first
        // server finds a free port, and the failure comes from the game server's occupied one.
        var start = problem switch
        {
            "a text file as the game" => ChildProcess.Tool("Pack", "--assembly", "Game.dll", "--out", "out", "--no-server-address"),
            "an output below a file" => ChildProcess.Tool("Pack", "--assembly", game, "--out", "blocker/out", "--no-server-address"),
            "a resource port in use" => ChildProcess.Tool("ResourceServer", ".", "--port", port),
            "an unreadable certificate" => ChildProcess.Tool("ResourceServer", ".", "--certificate", "cert.pfx"),
            "a game port in use" => ChildProcess.Tool("GameServer", port),
            "a demo's resource port in use" => ChildProcess.Tool("Demo", "--resource-port", port),
            "a demo's game port in use" => ChildProcess.Tool("Demo", "--resource-port", "0", "--game-port", port),
            "nothing to re-sign" => ChildProcess.Tool("Pack", "resign", ".", "--signing-key", "cert.pfx"),
            _ => ChildProcess.Tool("Release", "--streaming-assets", ".", "--out", "release"),
        };
        start.WorkingDirectory = folder;
        // The demo looks for a display before it starts its servers.
        start.Environment["DISPLAY"] = ":9876";

        var (code, _, errors) = Run(start);

        // Standard output is ignored here, unlike in the test of bad arguments, which requires it
        // to be empty.
        Assert.Equal(1, code);
        var line = Assert.Single(errors);
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
    }

    [LinuxTheory]
    [InlineData("GameServer", Native.SIGTERM)]
    [InlineData("GameServer", Native.SIGINT)]
    [InlineData("ResourceServer", Native.SIGTERM)]
    [InlineData("ResourceServer", Native.SIGINT)]
    public void A_server_stops_on_a_termination_request_and_on_ctrl_c(string tool, int signal)
    {
        // Defaulted may put env in front of the tool. Since env replaces itself with the program,
        // server.Id is still the tool's process and the signal reaches it directly.
        using var server = ChildProcess.Start(SignalDisposition.Defaulted(tool == "GameServer" ? ChildProcess.Tool(tool, "0") : ChildProcess.Tool(tool, folder)));
        // The signal must wait for this line; sent during startup, it could end the process before
        // the tool is ready to handle it.
        server.WaitForLine(tool == "GameServer" ? "listening on 127.0.0.1:" : "Listening on http://127.0.0.1:", Patience);

        Assert.Equal(0, Native.Signal(server.Id, signal));

        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(15)), $"{tool} did not stop.");
        Assert.Equal(0, server.ExitCode);
        Assert.Contains("Stopped.", server.Output);
        Assert.Empty(server.Errors);
    }

    [LinuxFact]
    public void Paths_are_taken_from_the_caller_s_folder_under_dotnet_run()
    {
        Directory.CreateDirectory(Path.Combine(folder, "www"));
        var start = new ProcessStartInfo(ChildProcess.DotNetHost) { WorkingDirectory = folder };
        // With --no-build the tool must have been built already. Arguments after "--" go to the
        // tool, not to dotnet run.
        foreach (var argument in new[] { "run", "--no-build", "--project", Path.Combine(Demo.Repository.Locate(AppContext.BaseDirectory).Root, "tools", "ResourceServer"), "--", "www", "--port", "0" }) start.ArgumentList.Add(argument);
        using var server = ChildProcess.Start(start);

        // The whole line is compared: "www" must resolve below the caller's folder, not below the
        // project's.
        Assert.Equal($"Serving {Path.Combine(folder, "www")}", server.WaitForLine("Serving ", Patience));
    }

    /// <summary>
    /// Null leaves a variable unset. The rows move the refusal along: without seeds the development
    /// seed is refused, while "release-fileseed", 16 characters long, is accepted as a seed and the
    /// pinned key is refused next.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "ZandrelFileKeySeed (or ZANDREL_FILE_KEY_SEED): it is the development seed")]
    [InlineData("release-fileseed", "release8", null, "ZandrelPinnedPublicKey: it is the development certificate's key")]
    [InlineData("x", "release8", null, "ZandrelFileKeySeed (or ZANDREL_FILE_KEY_SEED): it must be 16 printable ASCII characters")]
    [InlineData("release-fileseed", "release8", "AAAA", "ZandrelUpdatePublicKey (or ZANDREL_UPDATE_PUBLIC_KEY): \"AAAA\" is not base64 of an Ed25519 SubjectPublicKeyInfo")]
    public void A_release_is_a_shipping_build_that_refuses_what_cannot_ship_before_it_publishes(string? fileSeed, string? packetSeed, string? updateKey, string refusal)
    {
        // The content does not matter, but without a res.zip the tool would stop earlier with the
        // message about packing the game first.
        File.WriteAllText(Path.Combine(folder, "res.zip"), "packed elsewhere");
        var start = ChildProcess.Tool("Release", "--runtime", "linux-x64", "--streaming-assets", ".", "--out", "release");
        start.WorkingDirectory = folder;
        foreach (var (variable, value) in new[] { ("ZANDREL_FILE_KEY_SEED", fileSeed), ("ZANDREL_PACKET_KEY_SEED", packetSeed), ("ZANDREL_UPDATE_PUBLIC_KEY", updateKey) })
        {
            // Removing the variable matters as much as setting it, because the child would
            // otherwise inherit a value from the developer's environment.
            if (value is null) start.Environment.Remove(variable);
            else start.Environment[variable] = value;
        }

        var (code, output, errors) = Run(start);

        Assert.Equal(1, code);
        Assert.Contains(output, line => line.Contains("error", StringComparison.Ordinal) && line.Contains("A shipping build refuses " + refusal, StringComparison.Ordinal));
        // Together with the missing release folder below, this shows that the refusal came before
        // publishing began.
        Assert.DoesNotContain(output, line => line.StartsWith("Publishing", StringComparison.Ordinal));
        Assert.StartsWith("error: The build settings cannot ship", Assert.Single(errors), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(folder, "release")));
    }

    [LinuxFact]
    public void The_demo_exits_with_the_app_s_failure()
    {
        // A display that does not exist: the demo starts, the app cannot open its window and exits with 1.
        var start = ChildProcess.Tool("Demo");
        start.WorkingDirectory = Demo.Repository.Locate(AppContext.BaseDirectory).Root;
        start.Environment["DISPLAY"] = ":9876";
        // A data directory of its own: a game running elsewhere on the machine holds the user's.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        using var demo = ChildProcess.Start(start);

        Assert.True(demo.WaitForExit(TimeSpan.FromMinutes(5)), $"The demo did not end:\n{string.Join('\n', demo.Output)}");
        Assert.Equal(1, demo.ExitCode);
        Assert.Contains(demo.Output, line => line.Contains("The window cannot be opened: the X display \":9876\" cannot be reached", StringComparison.Ordinal));
        // Only the last error line is compared, since the app's own failure may be reported before
        // it.
        Assert.Equal("error: the app failed (exit code 1); stopping the servers.", demo.Errors[^1]);
    }

    private static (int Code, IReadOnlyList<string> Output, IReadOnlyList<string> Errors) Run(ProcessStartInfo start)
    {
        using var child = ChildProcess.Start(start);
        Assert.True(child.WaitForExit(Patience), $"{start.ArgumentList[0]} did not end:\n{string.Join('\n', child.Output)}");
        var errors = child.Errors;
        // Output also carries the error lines, so they are taken out by their text; a line that
        // appears in both is dropped from the result.
        var output = child.Output.Where(line => !errors.Contains(line)).ToList();
        // Stack trace frames start with "at " after indentation, so an unhandled exception fails
        // the test whatever its exit code.
        Assert.DoesNotContain(child.Output, line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        return (child.ExitCode, output, errors);
    }
}
