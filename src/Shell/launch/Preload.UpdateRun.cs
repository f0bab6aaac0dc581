using Zandrel.Launch.Cache;
using Zandrel.Launch.Release;

public partial class Preload
{
    /// <summary>What the phases of one update hand on to the next ones.</summary>
    private sealed class UpdateRun
    {
        /// <summary>Set by the phase that ends the update (stopped, or at the new-version dialog); no later phase runs.</summary>
        public bool Ended { get; set; }

        /// <summary>The address the manifest's files are fetched under: the resource host, the platform and "/".</summary>
        public string DownloadRoot { get; set; } = "";

        public UpdateKeys? Keys { get; set; }

        public string LocalManifestPath { get; set; } = "";

        /// <summary>The unsigned cache check started while the manifest is fetched, or null.</summary>
        public Task<CachedState>? EarlyCacheCheck { get; set; }

        /// <summary>The server's manifest; its list holds, once the cache is planned, the files still to download.</summary>
        public ResInfo Manifest { get; set; } = null!;

        /// <summary>The entries whose files are in the cache and current: those kept, then those downloaded.</summary>
        public List<string> Current { get; } = [];

        public CacheIndex Index { get; set; } = null!;

        /// <summary>The files kept on the last launch under a suffix taken as no MD5, checked once more.</summary>
        public IReadOnlySet<string> Recheck { get; set; } = new HashSet<string>();

        /// <summary>How many entries the last local manifest held (-1 without one).</summary>
        public int PreviouslyListed { get; set; }

        /// <summary>The paths of the files this update downloaded.</summary>
        public List<string> Downloaded { get; } = [];
    }

    /// <summary>Ends the update as <see cref="Stop(string, string)"/> does, so no later phase of <paramref name="run"/> runs.</summary>
    private void Stop(UpdateRun run, string status, string reason)
    {
        Stop(status, reason);
        run.Ended = true;
    }
}
