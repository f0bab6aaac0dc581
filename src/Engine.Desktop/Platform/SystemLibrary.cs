namespace Engine.Desktop.Platform;

/// <summary>A shared library of the system by its soname, what it is, and the package that installs it.</summary>
internal sealed record SystemLibrary(string Soname, string Description, string Package)
{
    /// <summary>What to tell a player whose system lacks it.</summary>
    public string Problem => $"{Description} ({Soname}) is not installed; on Debian and Ubuntu: apt-get install {Package}";
}
