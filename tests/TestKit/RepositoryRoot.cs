namespace TestKit;

/// <summary>The repository the tests were built in: the folder of "GameShell.slnx" above the test binaries.</summary>
public static class RepositoryRoot
{
    public static string Locate()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "GameShell.slnx"))) return directory.FullName;
        }
        throw new DirectoryNotFoundException("The repository root (with GameShell.slnx) is not above the test binaries.");
    }
}
