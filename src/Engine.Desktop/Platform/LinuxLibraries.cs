using System.Runtime.InteropServices;

namespace Engine.Desktop.Platform;

/// <summary>The system libraries SDL loads on Linux, each with what it is and the Debian and Ubuntu package it comes in.</summary>
internal static class LinuxLibraries
{
    /// <summary>What the window needs on X11.</summary>
    public static IReadOnlyList<SystemLibrary> Window { get; } =
    [
        new("libX11.so.6", "the X11 client library", "libx11-6"),
        new("libXext.so.6", "the X11 extension library", "libxext6"),
    ];

    /// <summary>What drawing needs: OpenGL and its X11 binding.</summary>
    public static IReadOnlyList<SystemLibrary> Drawing { get; } =
    [
        new("libGL.so.1", "the OpenGL library", "libgl1"),
        new("libGLX.so.0", "the OpenGL library's X11 binding", "libglx0"),
    ];

    /// <summary>The packages of Mesa's OpenGL drivers, which work everywhere, a virtual screen included.</summary>
    public const string MesaDrivers = "libglx-mesa0 libegl-mesa0 libgl1-mesa-dri";

    /// <summary>The first of <paramref name="libraries"/> that cannot be loaded; null when all can.</summary>
    public static SystemLibrary? FirstMissing(IEnumerable<SystemLibrary> libraries)
    {
        foreach (var library in libraries)
        {
            if (!NativeLibrary.TryLoad(library.Soname, out var handle)) return library;
            NativeLibrary.Free(handle);
        }
        return null;
    }
}
