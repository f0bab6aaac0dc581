using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Engine.Desktop;

/// <summary>
/// The Objective-C runtime: classes and selectors by name, and messages sent through objc_msgSend
/// cast to the signature of each method. A method that returns a struct too big for registers
/// (NSRect) goes through objc_msgSend_stret on x86_64; arm64 has none and returns it in registers.
/// </summary>
[SupportedOSPlatform("macos")]
internal static unsafe partial class ObjC
{
    private const string Library = "/usr/lib/libobjc.A.dylib";

    private static nint msgSend;
    private static nint msgSendStret;

    /// <summary>Finds the runtime's message send; false where there is no Objective-C runtime.</summary>
    public static bool TryLoad()
    {
        if (msgSend != 0) return true;
        if (!NativeLibrary.TryLoad(Library, out var library) || !NativeLibrary.TryGetExport(library, "objc_msgSend", out var send)) return false;
        var stret = send;
        if (RuntimeInformation.ProcessArchitecture == Architecture.X64 && !NativeLibrary.TryGetExport(library, "objc_msgSend_stret", out stret)) return false;
        msgSendStret = stret;
        msgSend = send;
        return true;
    }

    [LibraryImport(Library, EntryPoint = "objc_getClass", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint Class(string name);

    [LibraryImport(Library, EntryPoint = "sel_registerName", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint Selector(string name);

    [LibraryImport(Library, EntryPoint = "objc_autoreleasePoolPush")]
    public static partial nint PushAutoreleasePool();

    [LibraryImport(Library, EntryPoint = "objc_autoreleasePoolPop")]
    public static partial void PopAutoreleasePool(nint pool);

    public static nint Send(nint receiver, nint selector) => ((delegate* unmanaged<nint, nint, nint>)msgSend)(receiver, selector);

    public static nint Send(nint receiver, nint selector, nint argument) => ((delegate* unmanaged<nint, nint, nint, nint>)msgSend)(receiver, selector, argument);

    public static nint Send(nint receiver, nint selector, ulong mask, nint argument) =>
        ((delegate* unmanaged<nint, nint, ulong, nint, nint>)msgSend)(receiver, selector, mask, argument);

    public static void SendVoid(nint receiver, nint selector) => ((delegate* unmanaged<nint, nint, void>)msgSend)(receiver, selector);

    public static void SendVoid(nint receiver, nint selector, nint argument) => ((delegate* unmanaged<nint, nint, nint, void>)msgSend)(receiver, selector, argument);

    public static ulong SendUnsigned(nint receiver, nint selector) => ((delegate* unmanaged<nint, nint, ulong>)msgSend)(receiver, selector);

    public static bool SendBool(nint receiver, nint selector) => ((delegate* unmanaged<nint, nint, byte>)msgSend)(receiver, selector) != 0;

    public static bool SendBool(nint receiver, nint selector, nint argument) => ((delegate* unmanaged<nint, nint, nint, byte>)msgSend)(receiver, selector, argument) != 0;

    public static double SendDouble(nint receiver, nint selector) => ((delegate* unmanaged<nint, nint, double>)msgSend)(receiver, selector);

    public static Point SendPoint(nint receiver, nint selector) => ((delegate* unmanaged<nint, nint, Point>)msgSend)(receiver, selector);

    public static Rect SendRect(nint receiver, nint selector) => ((delegate* unmanaged<nint, nint, Rect>)msgSendStret)(receiver, selector);

    /// <summary>NSPoint (CGPoint): two CGFloats, doubles on 64-bit systems.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public readonly record struct Point(double X, double Y);

    /// <summary>NSRect (CGRect): an origin and a size.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public readonly record struct Rect(double X, double Y, double Width, double Height);
}
