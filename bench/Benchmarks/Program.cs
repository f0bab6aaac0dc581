using BenchmarkDotNet.Running;
using Benchmarks;
using Engine.Loop;
using Engine.Loop.Timing;

// The lobby's idle frames and soaks run with the app's runtime settings, in a process of their own.
if (args is ["idle-alloc" or "idle-draw" or "dialog-soak" or "round-soak", ..] && Benchmarks.Lobby.AppRuntime.RunAsApp(args) is { } exitCode)
{
    Environment.ExitCode = exitCode;
    return;
}

// "script-image PATH" writes the benchmarks' 10 MiB "game.dat" for the whole-process comparisons
// and prints the file key as hexadecimal.
if (args is ["script-image", var path])
{
    File.WriteAllBytes(path, ScriptImage.BuildEncrypted());
    Console.WriteLine(ScriptImage.KeyHex);
    return;
}

// "decrypt PATH" reads and decrypts a "game.dat" as the script host does, for the whole-process
// comparison with openssl; "unpack-tree DIR [small|small-listed]" writes the resource tree of the unpack comparison (10,000 small files with "small", and an "info.txt" listing them with "small-listed").
if (args is ["decrypt", var encrypted])
{
    using var player = new Player(new ManualClock());
    using var image = ScriptHost.Instance.LoadAndDecryptFile(encrypted);
    Console.WriteLine(image.Length);
    return;
}

if (args is ["unpack-tree", var root])
{
    UnpackTree.Write(root);
    return;
}

if (args is ["unpack-tree", var smallRoot, "small"])
{
    UnpackTree.WriteSmallFiles(smallRoot);
    return;
}

if (args is ["unpack-tree", var listedRoot, "small-listed"])
{
    UnpackTree.WriteSmallFiles(listedRoot, listed: true);
    return;
}

// "tween-memory" prints the memory each live property tween holds at 1,000 to 100,000 tweens.
if (args is ["tween-memory"])
{
    TweenMemory.Print([1_000, 10_000, 64_000, 100_000]);
    return;
}

// "idle-alloc [window] [FRAMES]" prints what idle frames of the sample game's lobby allocate, and the
// types sampled: drawn headless, or in the app's window.
if (args is ["idle-alloc", .. var rest])
{
    var window = rest is ["window", ..];
    var count = rest[(window ? 1 : 0)..];
    Benchmarks.Lobby.IdleAllocation.Print(count is [var frames] ? int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture) : 3_000, window);
    return;
}

// "idle-draw [FRAMES]" prints what the window's device does in idle frames of the sample game's lobby:
// frames presented and skipped, pixels and quads drawn, geometry calls, and the process's CPU time.
if (args is ["idle-draw", .. var counted])
{
    Benchmarks.Lobby.IdleDrawing.Print(counted is [var frames] ? int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture) : 600);
    return;
}

// "lobby-frame PATH" writes one idle frame of the sample game's lobby as the screen's clears, blend
// modes and quads, for "bench/IdleWindow --quads PATH" to draw.
if (args is ["lobby-frame", var framePath])
{
    Benchmarks.Lobby.LobbyFrame.Write(framePath);
    return;
}

// "gpu-quads [QUADS] [FRAMES]" prints the milliseconds a frame the window's device takes for that many
// textured, tinted, blended quads drawn into a render target and onto the screen.
if (args is ["gpu-quads", .. var sizes])
{
    var numbers = sizes.Select(size => int.Parse(size, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    Benchmarks.Lobby.GpuQuads.Print(numbers is [var quads, ..] ? quads : 10_000, numbers is [_, var frames] ? frames : 120);
    return;
}

// "dialog-soak [MINUTES]" runs the lobby's scripted dialog rounds headless for MINUTES (34) simulated minutes and
// prints the resident memory and the managed heap each minute, with their slopes from the tenth minute.
if (args is ["dialog-soak", .. var soak])
{
    Benchmarks.Lobby.DialogSoak.Print(soak is [var minutes] ? int.Parse(minutes, System.Globalization.CultureInfo.InvariantCulture) : 34);
    return;
}

// "round-soak [window] [trim] [MINUTES] [ROUND_SECONDS]" plays scripted rounds against a game server of its own on the
// real clock for MINUTES (34) minutes, one every ROUND_SECONDS (45), headless or in the app's window, and prints what the
// process holds each minute, with the slopes from the tenth minute; "trim" gives malloc's free pages back before each sample.
if (args is ["round-soak", .. var played])
{
    var inWindow = played is ["window", ..];
    var soakOptions = played[(inWindow ? 1 : 0)..];
    var trim = soakOptions is ["trim", ..];
    var numbers = soakOptions[(trim ? 1 : 0)..].Select(number => double.Parse(number, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    Benchmarks.Lobby.RoundSoak.Print(numbers is [var minutes, ..] ? (int)minutes : 34, inWindow, numbers is [_, var seconds] ? seconds : Benchmarks.Lobby.RoundSoak.RoundSeconds, trim);
    return;
}

if (args is ["soak-server", var roundLength])
{
    await Benchmarks.Lobby.GameServerProcess.ServeAsync(double.Parse(roundLength, System.Globalization.CultureInfo.InvariantCulture));
    return;
}

// "round-trips [CLIENTS,...] [ROUNDS] [SECONDS]" compares the game server's round trips with a bare frame echo
// server's, each in a process of its own ("round-trip-server KIND" is one), closed-loop clients on loopback.
if (args is ["round-trips", .. var options])
{
    var counts = options is [var list, ..] ? list.Split(',').Select(c => int.Parse(c, System.Globalization.CultureInfo.InvariantCulture)).ToArray() : [50, 200, 1_000];
    var rounds = options is [_, var r, ..] ? int.Parse(r, System.Globalization.CultureInfo.InvariantCulture) : 10;
    var seconds = options is [_, _, var s, ..] ? double.Parse(s, System.Globalization.CultureInfo.InvariantCulture) : 2;
    await Benchmarks.RoundTrips.RoundTripBenchmark.RunAsync(counts, rounds, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(seconds));
    return;
}

if (args is ["round-trip-server", var kind])
{
    await Benchmarks.RoundTrips.RoundTripServer.ServeAsync(kind);
    return;
}

BenchmarkSwitcher.FromAssembly(System.Reflection.Assembly.GetExecutingAssembly()).Run(args);
