using System.Diagnostics;
using Demo;

namespace EndToEnd.Tests;

/// <summary>
/// A game made from the repository's "zandrel-game" template, installed into a private template
/// store, in a folder outside the repository; removed (with the store) after the test class.
/// </summary>
public sealed class TemplateGame : IDisposable
{
    public const string Name = "Sprout";

    private readonly string root = Directory.CreateTempSubdirectory("zandrel-template-").FullName;

    public TemplateGame()
    {
        Repository = Repository.Locate(AppContext.BaseDirectory);
        var store = Path.Combine(root, "templates");
        New("install", Path.Combine(Repository.Root, "templates", "Game"), "--debug:custom-hive", store);
        Folder = Path.Combine(root, Name);
        New("zandrel-game", "-n", Name, "-o", Folder, "--shell", Repository.Root, "--debug:custom-hive", store);
        ProjectFile = Path.Combine(Folder, Name + ".csproj");
    }

    public Repository Repository { get; }

    public string Folder { get; }

    public string ProjectFile { get; }

    /// <summary>A folder of the test's own beside the game, for data and packed files.</summary>
    public string Scratch(string name) => Directory.CreateDirectory(Path.Combine(root, name)).FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void New(params string[] arguments)
    {
        var start = new ProcessStartInfo(ChildProcess.DotNetHost) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        start.ArgumentList.Add("new");
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["DOTNET_CLI_HOME"] = root;
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"dotnet new {string.Join(' ', arguments)} failed:\n{output.Result}\n{errors}");
    }
}
