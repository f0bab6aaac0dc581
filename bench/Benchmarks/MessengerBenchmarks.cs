/*
 * Times the static messenger with one callback under each of two names, one without an argument
 * and one taking an int.
 */
using BenchmarkDotNet.Attributes;
using ZANDREL;

namespace Benchmarks;

/// <summary>Emitting a named event to one registered callback.</summary>
[MemoryDiagnoser]
public class MessengerBenchmarks
{
    private const string Name = "bench.one";
    private const string ValueName = "bench.value";
    private int calls;

    [GlobalSetup]
    public void Register()
    {
        // Registrations are static, so leftovers are cleared first to keep one callback per name.
        MgrMessenger.Clear();
        MgrMessenger.Add(Name, OnEvent);
        MgrMessenger.Add<int>(ValueName, OnValue);
    }

    [Benchmark]
    public void Emit() => MgrMessenger.Emit(Name);

    [Benchmark]
    public void EmitWithArgument() => MgrMessenger.Emit(ValueName, 42);

    /// <summary>
    /// Counting gives the callback a visible effect.
    /// </summary>
    private void OnEvent() => calls++;

    private void OnValue(int value) => calls += value;
}
