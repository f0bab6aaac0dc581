using BenchmarkDotNet.Attributes;
using Benchmarks.Lobby;

namespace Benchmarks;

/// <summary>
/// One frame of the sample game's lobby, idle (the title breathing, nobody touching it), drawn by the
/// software device as a window's frame is drawn: its time and what it allocates.
/// </summary>
[MemoryDiagnoser]
public class IdleLobbyBenchmarks
{
    private IdleLobby? lobby;

    [GlobalSetup]
    public void Setup()
    {
        lobby = new IdleLobby();
        GC.Collect();
    }

    [GlobalCleanup]
    public void Cleanup() => lobby?.Dispose();

    [Benchmark]
    public void IdleFrame() => lobby!.Step();
}
