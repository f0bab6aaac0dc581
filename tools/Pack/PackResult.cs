namespace Pack;

/// <summary>Where a pack went: the platform folder of the download root, its manifest and the packaged archive.</summary>
public sealed record PackResult(string DownloadFolder, ResInfo Manifest, string ArchivePath);
