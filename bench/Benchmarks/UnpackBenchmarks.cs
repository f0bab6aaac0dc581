using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Zandrel.Launch.Archive;

namespace Benchmarks;

/// <summary>
/// Unpacking a packaged archive made by Info-ZIP zip into a fresh folder, CRC-32 checked: Info-ZIP
/// unzip -q -o (a whole process) against the shell's unpacker (entries in parallel, then the
/// manifest written after the files are flushed to disk). Needs zip and unzip.
/// </summary>
[MemoryDiagnoser]
public class UnpackBenchmarks
{
    private string directory = "";
    private string archive = "";
    private string output = "";

    [Params("10,000 small files", "200 MiB in 4 large files")]
    public string Content { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        directory = Directory.CreateTempSubdirectory("zandrel-unpack-bench-").FullName;
        var source = Directory.CreateDirectory(Path.Combine(directory, "source")).FullName;
        if (Content.StartsWith("10,000", StringComparison.Ordinal)) UnpackTree.WriteSmallFiles(source);
        else WriteLargeFiles(source, new Random(5));
        File.WriteAllText(Path.Combine(source, ResourceFiles.Manifest), new ResInfo { mver = "1.0.0", filelist = ["game.dat:1"] }.ToJson() + "\n");
        archive = Path.Combine(directory, ResourceFiles.Archive);
        Run("zip", source, "-q", "-r", archive, ".");
        output = Path.Combine(directory, "out");
    }

    /// <summary>
    /// An iteration setup makes BenchmarkDotNet run one invocation per iteration by default, so
    /// each extraction starts from an empty folder.
    /// </summary>
    [IterationSetup]
    public void FreshFolder()
    {
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        Directory.CreateDirectory(output);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(directory, recursive: true);

    /// <summary>
    /// The measured time includes starting the process and waiting for it to exit.
    /// </summary>
    [Benchmark(Baseline = true, Description = "unzip -q -o")]
    public void Unzip() => Run("unzip", directory, "-q", "-o", archive, "-d", output);

    [Benchmark(Description = "ArchiveUnpacker")]
    public void Unpacker() => ArchiveUnpacker.Unpack(archive, output, ResourceFiles.Manifest);

    // Two bundle-like random files and two compressible tables of 50 MiB each.
    private static void WriteLargeFiles(string source, Random random)
    {
        // 50 << 20 is 52,428,800 bytes, and four such files make the 200 MiB.
        const int size = 50 << 20;
        for (var i = 0; i < 2; i++)
        {
            var bytes = new byte[size];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(source, $"bundle{i}.ab"), bytes);
        }
        for (var i = 0; i < 2; i++)
        {
            using var writer = new StreamWriter(Path.Combine(source, $"table{i}.json"));
            long written = 0;
            while (written < size)
            {
                var row = CultureInvariant($"{{\"id\":{random.Next(100_000)},\"name\":\"n{random.Next(2000)}\",\"value\":{random.Next()}}},\n");
                writer.Write(row);
                // Rows are pure ASCII, so their character count equals the bytes written as UTF-8.
                // The table ends less than one row past the size.
                written += row.Length;
            }
        }
    }

    /// <summary>
    /// Formatting independently of the machine's culture keeps the generated text the same
    /// everywhere.
    /// </summary>
    private static string CultureInvariant(FormattableString text) => text.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Run(string program, string workingDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = workingDirectory, UseShellExecute = false };
        // ArgumentList passes each argument separately, so paths with spaces need no quoting.
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        // A non-zero exit code throws, so a failed zip or unzip stops the benchmark instead of
        // being timed as a success.
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} exited with {process.ExitCode}");
    }
}
