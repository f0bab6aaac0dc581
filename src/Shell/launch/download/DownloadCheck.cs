namespace Zandrel.Launch.Download;

/// <summary>How a downloaded file fared in its check.</summary>
internal enum DownloadCheck
{
    /// <summary>It matches its MD5 (or has none to match).</summary>
    Kept,

    /// <summary>It does not match its MD5 and was removed.</summary>
    Mismatch,

    /// <summary>It does not match its MD5 suffix, and was kept as the suffix is taken as no digest.</summary>
    MismatchKept,

    /// <summary>It could not be read (an I/O error, a file locked away).</summary>
    Unreadable,
}
