namespace Demo;

/// <summary>The repository the demo runs from, and the folders it writes below "artifacts/demo".</summary>
public sealed class Repository
{
    private Repository(string root)
    {
        Root = root;
        Work = Path.Combine(root, "artifacts", "demo");
    }

    /// <summary>The folder of "GameShell.slnx".</summary>
    public string Root { get; }

    /// <summary>Everything the demo makes: packed resources and the download root.</summary>
    public string Work { get; }

    /// <summary>The sample game, the demo's game unless it is given another.</summary>
    public string GameProject => Path.Combine(Root, "samples", "Game", "Game.csproj");

    public string AppProject => Path.Combine(Root, "src", "App", "App.csproj");

    /// <summary>The file a watching demo writes rebuilt game code to, for the running app to reload.</summary>
    public string ReloadFile => Path.Combine(Work, "reload", "game.dat");

    /// <summary>The download root the resource server serves.</summary>
    public string DownloadRoot => Path.Combine(Work, "www");

    /// <summary>Finds the repository from <paramref name="start"/> upward (the working directory, then the demo's own folder).</summary>
    public static Repository Locate(string? start = null) => new(Tools.RepositoryRoot.Locate(start));
}
