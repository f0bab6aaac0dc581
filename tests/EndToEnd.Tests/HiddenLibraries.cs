using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// Starts a process with some system libraries hidden, as on a machine that lacks them: a private mount
/// namespace (unshare -m, as root) binds an empty file over each library file.
/// </summary>
internal static class HiddenLibraries
{
    private static readonly string[] LibraryFolders = ["/usr/lib/x86_64-linux-gnu", "/lib/x86_64-linux-gnu", "/usr/lib64", "/usr/lib"];

    /// <summary>Why libraries cannot be hidden here, or null when they can.</summary>
    public static string? Unavailable { get; } = Check();

    /// <summary>A start of <paramref name="start"/>'s program with the libraries named by their sonames hidden.</summary>
    public static ProcessStartInfo Hiding(ProcessStartInfo start, params string[] libraries)
    {
        var mounts = libraries.Select(Locate).Select(file => $"mount --bind /dev/null '{file}' && ");
        var command = string.Join(' ', new[] { start.FileName }.Concat(start.ArgumentList).Select(argument => $"'{argument}'"));
        var hidden = new ProcessStartInfo("unshare") { WorkingDirectory = start.WorkingDirectory };
        foreach (var argument in new[] { "-m", "sh", "-c", string.Concat(mounts) + "exec " + command }) hidden.ArgumentList.Add(argument);
        foreach (var (name, value) in start.Environment) hidden.Environment[name] = value;
        return hidden;
    }

    // The file a soname resolves to, so the bind covers every link to it.
    private static string Locate(string soname)
    {
        foreach (var folder in LibraryFolders)
        {
            var path = Path.Combine(folder, soname);
            if (File.Exists(path)) return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        throw new FileNotFoundException($"{soname} is not installed here, so it cannot be hidden.");
    }

    private static string? Check()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return "hiding a library needs a private mount namespace: Linux, as root";
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("unshare", ["-m", "true"]) { UseShellExecute = false, RedirectStandardError = true })!;
            probe.WaitForExit();
            return probe.ExitCode == 0 ? null : "unshare -m is refused here";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "unshare is not installed";
        }
    }
}
