using System.Diagnostics;
using Demo;

namespace EndToEnd.Tests;

/// <summary>
/// A game made from the template pack Zandrel.Templates of this checkout, installed from the packed
/// folder into a private template store, in a folder outside the repository with a NuGet cache of its
/// own; removed (with the store) after the test class.
/// </summary>
public sealed class TemplateGame : IDisposable
{
    public const string Name = "Sprout";

    private readonly string root = Directory.CreateTempSubdirectory("zandrel-template-").FullName;
    private readonly string store;

    public TemplateGame()
    {
        Repository = Repository.Locate(AppContext.BaseDirectory);
        store = Path.Combine(root, "templates");
        LocalFeed.ConfigureRestore(root);
        New(root, "install", $"Zandrel.Templates::{LocalFeed.Version}", "--add-source", LocalFeed.Folder);
        Folder = Path.Combine(root, Name);
        New(root, "zandrel-game", "-n", Name, "-o", Folder);
        ProjectFile = Path.Combine(Folder, Name + ".csproj");
    }

    public Repository Repository { get; }

    public string Folder { get; }

    public string ProjectFile { get; }

    /// <summary>The NuGet cache of the games here, empty before their first restore.</summary>
    public string NuGetCache => Path.Combine(root, LocalFeed.CacheFolder);

    /// <summary>A folder of the test's own beside the game, for data and packed files.</summary>
    public string Scratch(string name) => Directory.CreateDirectory(Path.Combine(root, name)).FullName;

    /// <summary>Runs "dotnet new" with <paramref name="arguments"/> in <paramref name="workingDirectory"/>, as from a shell there, on this game's template store.</summary>
    public void New(string workingDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo(ChildProcess.DotNetHost) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        start.ArgumentList.Add("new");
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.ArgumentList.Add("--debug:custom-hive");
        start.ArgumentList.Add(store);
        start.Environment["DOTNET_CLI_HOME"] = root;
        start.Environment["DOTNET_NOLOGO"] = "1";
        // A shell keeps PWD at the folder it runs commands in.
        start.Environment["PWD"] = workingDirectory;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"dotnet new {string.Join(' ', arguments)} failed:\n{output.Result}\n{errors}");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
