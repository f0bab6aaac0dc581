namespace Tools;

/// <summary>Finds the repository a tool works on: the folder of "GameShell.slnx".</summary>
internal static class RepositoryRoot
{
    /// <summary>Searches upward from <paramref name="start"/> (the working directory by default), then from the tool's own folder.</summary>
    public static string Locate(string? start = null)
    {
        foreach (var from in new[] { start ?? Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var directory = new DirectoryInfo(from); directory is not null; directory = directory.Parent)
            {
                if (File.Exists(Path.Combine(directory.FullName, "GameShell.slnx"))) return directory.FullName;
            }
        }
        throw new DirectoryNotFoundException("GameShell.slnx was not found above the working directory: run the tool inside the repository.");
    }
}
