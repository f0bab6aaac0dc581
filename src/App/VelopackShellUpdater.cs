using Velopack;
using Zandrel.Launch.Release;

namespace ZandrelClient;

/// <summary>
/// Replaces the installed shell with the newest release of its Velopack feed: the deltas from this
/// version when they lead there (the full package otherwise), applied by Velopack's updater once
/// this process has exited, which then starts the new shell. The cache and the preferences live in
/// the data directory and are left alone.
/// </summary>
internal sealed class VelopackShellUpdater : IShellUpdater
{
    public async Task<ShellUpdateResult> UpdateAsync(string feed, Func<IReadOnlyList<ShellPackageFile>, bool> trusted, Action<int> progress, CancellationToken cancellation)
    {
        var manager = new UpdateManager(feed);
        if (!manager.IsInstalled) return ShellUpdateResult.NotInstalled;
        var update = await manager.CheckForUpdatesAsync().ConfigureAwait(false);
        if (update is null) return ShellUpdateResult.NothingNewer;

        var packages = update.DeltasToTarget.Append(update.TargetFullRelease).Select(Package).ToList();
        if (!trusted(packages)) return ShellUpdateResult.Refused;
        await manager.DownloadUpdatesAsync(update, progress, cancellation).ConfigureAwait(false);
        manager.WaitExitThenApplyUpdates(update.TargetFullRelease, silent: true, restart: true, []);
        return ShellUpdateResult.ApplyOnExit;
    }

    private static ShellPackageFile Package(VelopackAsset asset) => new(asset.FileName, asset.Size, asset.SHA256);
}
