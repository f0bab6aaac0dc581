namespace Zandrel.Launch.Archive;

/// <summary>Why the packaged archive was not copied into the cache; <paramref name="OverFileCap"/> when it is larger than any file the launch takes.</summary>
internal sealed record ArchiveCopyFailure(string Reason, bool OverFileCap);
