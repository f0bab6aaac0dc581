namespace Demo;

/// <summary>A built game: its script assembly, and the bundles (by folder name) that ship inside the app's "res.zip".</summary>
public sealed record GameBuild(string Assembly, IReadOnlyList<string> ShippedBundles);
