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

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
