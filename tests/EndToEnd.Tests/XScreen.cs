using System.Runtime.InteropServices;
using Engine.Graphics;

namespace EndToEnd.Tests;

/// <summary>What the X server shows on the screen, read on a connection of the test's own: the pixels a user sees, not what the app thinks it drew.</summary>
internal static partial class XScreen
{
    private static readonly nuint AllPlanes = nuint.MaxValue;
    private const int ZPixmap = 2;

    /// <summary>The size in pixels of the display the tests run on (a desktop's own screen, or the virtual one).</summary>
    public static (int Width, int Height) DisplaySize => OnDisplay(display =>
    {
        var screen = XDefaultScreen(display);
        return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
    });

    /// <summary>Where the window's top-left pixel lies on the screen.</summary>
    public static (int X, int Y) OriginOf(string window) => OnDisplay(display => ToRoot(display, window, 0, 0));

    /// <summary>The pixel shown at (<paramref name="x"/>, <paramref name="y"/>) of the window (xdotool's id), as the screen shows it.</summary>
    public static Color32 PixelOf(string window, int x, int y) => Read(window, x, y, 1, 1)[0];

    /// <summary>The window's top-left <paramref name="width"/> × <paramref name="height"/> pixels as the screen shows them, row after row.</summary>
    public static Color32[] ImageOf(string window, int width, int height) => Read(window, 0, 0, width, height);

    private static Color32[] Read(string window, int x, int y, int width, int height) => OnDisplay(display =>
    {
        var (rootX, rootY) = ToRoot(display, window, x, y);
        var image = XGetImage(display, XDefaultRootWindow(display), rootX, rootY, (uint)width, (uint)height, AllPlanes, ZPixmap);
        if (image == 0) throw new InvalidOperationException($"The screen cannot be read at ({rootX}, {rootY}).");
        try
        {
            var pixels = new Color32[width * height];
            for (var row = 0; row < height; row++)
            {
                for (var column = 0; column < width; column++) pixels[row * width + column] = ToColor(XGetPixel(image, column, row));
            }
            return pixels;
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    });

    private static Color32 ToColor(nuint pixel) => new((byte)(pixel >> 16), (byte)(pixel >> 8), (byte)pixel, 255);

    private static (int X, int Y) ToRoot(nint display, string window, int x, int y)
    {
        var id = nuint.Parse(window, System.Globalization.CultureInfo.InvariantCulture);
        if (XTranslateCoordinates(display, id, XDefaultRootWindow(display), x, y, out var rootX, out var rootY, out _) == 0)
        {
            throw new InvalidOperationException($"The window {window} is not on the screen.");
        }
        return (rootX, rootY);
    }

    private static T OnDisplay<T>(Func<nint, T> read)
    {
        var display = XOpenDisplay(null);
        if (display == 0) throw new InvalidOperationException("The X display cannot be reached.");
        try
        {
            return read(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(nint display, nuint source, nuint destination, int x, int y, out int destinationX, out int destinationY, out nuint child);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XGetPixel(nint image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(nint image);
}
