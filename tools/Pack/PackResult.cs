namespace Pack;

/// <summary>Where a pack went: the platform folder of the download root, its manifest, the packaged archive and, when signed, the release statement.</summary>
public sealed record PackResult(string DownloadFolder, ResInfo Manifest, string ArchivePath, ReleaseStatement? Release);
