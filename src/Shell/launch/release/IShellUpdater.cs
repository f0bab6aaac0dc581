namespace Zandrel.Launch.Release;

/// <summary>
/// Replaces the running shell with a newer release from its update feed. The executable provides
/// it; without one the new-version dialog opens the download page.
/// </summary>
internal interface IShellUpdater
{
    /// <summary>
    /// Finds the newest release in <paramref name="feed"/>, lets <paramref name="trusted"/> judge the
    /// packages a download would fetch (the full package and the deltas that lead to it), downloads them
    /// (the deltas, falling back to the full package) with the percentage done, and has the release
    /// applied once this process has exited, restarting into it.
    /// </summary>
    Task<ShellUpdateResult> UpdateAsync(string feed, Func<IReadOnlyList<ShellPackageFile>, bool> trusted, Action<int> progress, CancellationToken cancellation);
}
