namespace Zandrel.Launch.Release;

/// <summary>How a shell update ended, when it did not throw.</summary>
internal enum ShellUpdateResult
{
    /// <summary>The new release is downloaded and is applied when this process exits, which then restarts it.</summary>
    ApplyOnExit,

    /// <summary>This shell was not installed from a release (an unpacked archive, a development build): it cannot replace itself.</summary>
    NotInstalled,

    /// <summary>The feed offers no release newer than this shell.</summary>
    NothingNewer,

    /// <summary>A package the download would fetch is not the one the signed statement names; nothing was downloaded.</summary>
    Refused,
}
