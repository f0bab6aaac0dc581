namespace Zandrel.Launch.Release;

/// <summary>A package of a shell release as its feed lists it: the file name, its length and SHA-256 (hexadecimal).</summary>
internal sealed record ShellPackageFile(string FileName, long Length, string Sha256);
