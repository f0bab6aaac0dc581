using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// The build files of the repository and some of its projects, copied into a temporary folder (without
/// git unless <see cref="Git"/> makes one), for builds whose sources a test changes; removed on dispose.
/// </summary>
internal sealed class RepositoryCopy : IDisposable
{
    private static readonly string[] BuildFiles = ["Directory.Build.props", "Directory.Packages.props", "global.json", ".editorconfig", "src/Directory.Build.props", "src/BannedSymbols.txt"];

    public RepositoryCopy(params string[] folders)
    {
        var repository = RepositoryRoot.Locate();
        foreach (var file in BuildFiles) Copy(repository, file);
        foreach (var folder in new[] { "build" }.Concat(folders))
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(repository, folder), "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(repository, file);
                if (relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj")) continue;
                Copy(repository, relative);
            }
        }
    }

    public string Root { get; } = Directory.CreateTempSubdirectory("zandrel-copy-").FullName;

    /// <summary>Runs git in the copy; fails on a non-zero exit.</summary>
    public void Git(params string[] arguments) => Assert.Equal(0, Run("git", ["-c", "user.name=Test", "-c", "user.email=test@example.invalid", .. arguments]).Code);

    /// <summary>Runs dotnet in the copy; returns its exit code and every line it wrote.</summary>
    public (int Code, IReadOnlyList<string> Output) DotNet(params string[] arguments) => Run(ChildProcess.DotNetHost, arguments);

    /// <summary>Replaces <paramref name="text"/> in a file of the copy, which must hold it.</summary>
    public void Replace(string file, string text, string replacement)
    {
        var path = Path.Combine(Root, file);
        var content = File.ReadAllText(path);
        Assert.Contains(text, content, StringComparison.Ordinal);
        File.WriteAllText(path, content.Replace(text, replacement, StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private (int Code, IReadOnlyList<string> Output) Run(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = Root };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var child = ChildProcess.Start(start);
        Assert.True(child.WaitForExit(TimeSpan.FromMinutes(4)), $"{program} {string.Join(' ', arguments)} did not end:\n{string.Join('\n', child.Output)}");
        return (child.ExitCode, child.Output);
    }

    private void Copy(string repository, string relative)
    {
        var target = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(Path.Combine(repository, relative), target);
    }
}
