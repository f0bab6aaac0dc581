namespace Pack;

/// <summary>A bundle to build: its file name in the download root (as the game opens it, e.g. "common") and the folder it is built from.</summary>
public sealed record BundleSource(string Name, string Folder);
