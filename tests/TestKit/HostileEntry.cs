using System.Diagnostics;
using Xunit;

namespace TestKit;

/// <summary>Plants what may be found where an app's own file should be: a directory, a FIFO, a link.</summary>
public static class HostileEntry
{
    /// <summary>The kinds of entry <see cref="Plant"/> makes, as theory data.</summary>
    public static TheoryData<string> Kinds => ["directory", "fifo", "link to a file", "link to a directory", "dangling link"];

    /// <summary>
    /// Makes an entry of <paramref name="kind"/> at <paramref name="path"/>; the targets of links go to
    /// <paramref name="elsewhere"/>, which must stay untouched. Needs Unix for FIFOs and links.
    /// </summary>
    public static void Plant(string path, string kind, string elsewhere)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Directory.CreateDirectory(elsewhere);
        switch (kind)
        {
            case "directory":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case "fifo":
                if (Run("mkfifo", path) != 0) throw new IOException($"mkfifo {path} failed");
                break;
            case "link to a file":
                var target = Path.Combine(elsewhere, "target.txt");
                File.WriteAllText(target, "elsewhere");
                File.CreateSymbolicLink(path, target);
                break;
            case "link to a directory":
                File.CreateSymbolicLink(path, elsewhere);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(elsewhere, "missing"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such kind");
        }
    }

    /// <summary>Whether <paramref name="path"/> is a regular file, not a link to one.</summary>
    public static bool IsRegularFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget is null && (info.Attributes & FileAttributes.Directory) == 0 && Run("test", "-p", path) != 0;
    }

    /// <summary>What was moved aside from <paramref name="name"/> in <paramref name="directory"/>: the entries named "name.aside-..." there.</summary>
    public static string[] MovedAside(string directory, string name) =>
        Directory.GetFileSystemEntries(directory, name + ".aside-*");

    private static int Run(string command, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(command, arguments) { UseShellExecute = false }) ?? throw new InvalidOperationException($"{command} did not start");
        process.WaitForExit();
        return process.ExitCode;
    }
}
