using BenchmarkDotNet.Running;
using Benchmarks;

// "script-image PATH" writes the benchmarks' 10 MiB "game.dat" for the whole-process comparisons
// and prints the file key as hexadecimal.
if (args is ["script-image", var path])
{
    File.WriteAllBytes(path, ScriptImage.BuildEncrypted());
    Console.WriteLine(ScriptImage.KeyHex);
    return;
}

// "tween-memory" prints the memory each live property tween holds at 1,000 to 100,000 tweens.
if (args is ["tween-memory"])
{
    TweenMemory.Print([1_000, 10_000, 64_000, 100_000]);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
