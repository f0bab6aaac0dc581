using Engine.Graphics;

namespace EndToEnd.Tests;

/// <summary>Screenshots the window tests keep for people to look at: artifacts/screenshots at the repository root.</summary>
internal static class Artifacts
{
    public static string Directory { get; } = Locate();

    /// <summary>Writes pixels (rows from the top) as a PNG file and returns its path.</summary>
    public static string SavePng(string fileName, int width, int height, Color32[] pixels)
    {
        var image = new Texture2D(width, height);
        image.SetPixels32(pixels);
        var path = Path.Combine(Directory, fileName);
        File.WriteAllBytes(path, image.EncodeToPng());
        return path;
    }

    /// <summary>A file-name form of a test case name.</summary>
    public static string Slug(string name) => string.Join("-", name.Split([' ', ',', '/'], StringSplitOptions.RemoveEmptyEntries));

    private static string Locate()
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "GameShell.slnx"))) directory = directory.Parent;
        var root = directory?.FullName ?? AppContext.BaseDirectory;
        var screenshots = Path.Combine(root, "artifacts", "screenshots");
        System.IO.Directory.CreateDirectory(screenshots);
        return screenshots;
    }
}
