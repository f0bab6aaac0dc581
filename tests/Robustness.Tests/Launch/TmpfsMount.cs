using System.Diagnostics;

namespace Robustness.Tests.Launch;

/// <summary>A small memory file system mounted for one test, to fill a disk for real; needs Linux and the right to mount (root).</summary>
internal sealed class TmpfsMount : IDisposable
{
    private static readonly Lazy<string?> Refusal = new(Probe);

    private TmpfsMount(string path) => Path = path;

    public string Path { get; }

    /// <summary>Why no file system can be mounted here, or null when one can.</summary>
    public static string? WhyNot => Refusal.Value;

    /// <summary>Mounts a file system of <paramref name="megabytes"/> MiB at a new directory <paramref name="name"/> below <paramref name="parent"/>, read-only when asked.</summary>
    public static TmpfsMount Create(string parent, int megabytes, string name = "tmpfs", bool readOnly = false)
    {
        var path = Directory.CreateDirectory(System.IO.Path.Combine(parent, name)).FullName;
        var (code, errors) = Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m{(readOnly ? ",ro" : "")}", "tmpfs", path);
        if (code != 0) throw new InvalidOperationException($"mount failed: {errors}");
        return new TmpfsMount(path);
    }

    public long FreeBytes => new DriveInfo(Path).AvailableFreeSpace;

    public void Dispose() => Run("umount", "-l", Path);

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a tmpfs mount needs Linux";
        var probe = Directory.CreateTempSubdirectory("zandrel-tmpfs-probe-").FullName;
        try
        {
            var (code, errors) = Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", probe);
            if (code != 0) return $"mounting a tmpfs is not allowed here ({errors.Trim()})";
            Run("umount", probe);
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"no mount command ({e.Message})";
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    private static (int Code, string Errors) Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, errors);
    }
}
