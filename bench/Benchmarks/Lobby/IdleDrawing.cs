/*
 * Warms up the lobby in a real window, snapshots the device's running counters and the process's
 * CPU time, steps the requested frames, then prints the differences as totals, cores used and
 * averages per presented frame.
 */
using System.Diagnostics;
using Engine.Desktop;
using Engine.Loop.Timing;

namespace Benchmarks.Lobby;

/// <summary>What the window's GPU device does in idle frames of the sample game's lobby (needs a display).</summary>
internal static class IdleDrawing
{
    public static void Print(int frames)
    {
        DesktopBackend? window = null;
        // The lobby's constructor runs this lambda, which sets window for reading the device
        // below; disposing the lobby also disposes the backend.
        using var lobby = new IdleLobby(facts => window = new DesktopBackend(new DesktopWindowSettings("Zandrel", 1280, 720), facts, new ManualClock()));
        for (var i = 0; i < 120; i++) lobby.Step();
        var device = window!.Device;
        var (presented, skipped, quads, calls, pixels) = (device.FramesPresented, device.FramesSkipped, device.QuadsDrawn, device.DrawCalls, device.PixelsDrawn);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) lobby.Step();
        var seconds = clock.Elapsed.TotalSeconds;
        // Process time sums its threads, so 3 s of CPU in 2 s of wall time prints as 1.50 cores.
        var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        // At least 1, so that a run with every frame skipped does not divide by zero.
        var shown = Math.Max(device.FramesPresented - presented, 1);
        Console.WriteLine($"{frames} idle lobby frames through SDL's {device.RendererName} renderer in {seconds:F2} s, {used:F2} s CPU ({used / seconds:F2} cores)");
        Console.WriteLine($"presented {device.FramesPresented - presented}, skipped {device.FramesSkipped - skipped}");
        Console.WriteLine($"per presented frame: {(double)(device.PixelsDrawn - pixels) / shown:F0} pixels drawn, {(double)(device.QuadsDrawn - quads) / shown:F1} quads in {(double)(device.DrawCalls - calls) / shown:F1} geometry calls");
    }
}
