using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Engine.Desktop;

/// <summary>
/// A block literal made by hand as the compiler makes one that captures nothing: a global block
/// (class _NSConcreteGlobalBlock), which Block_copy hands back as it is and release never frees.
/// Like the compiler's, it lives as long as the process.
/// </summary>
internal static unsafe class ObjCGlobalBlock
{
    private const int IsGlobal = 1 << 28;
    private const int HasSignature = 1 << 30;

    /// <summary>
    /// A block that calls <paramref name="invoke"/> with itself and one object and returns an object;
    /// 0 where libSystem has no global block class.
    /// </summary>
    [SupportedOSPlatform("macos")]
    public static nint ObjectToObject(delegate* unmanaged[Cdecl]<nint, nint, nint> invoke) =>
        NativeLibrary.TryLoad("/usr/lib/libSystem.B.dylib", out var system) && NativeLibrary.TryGetExport(system, "_NSConcreteGlobalBlock", out var globalBlockClass)
            ? Write(globalBlockClass, (nint)invoke, "@16@?0@8"u8)
            : 0;

    /// <summary>Lays out a global block of class <paramref name="isa"/> with its descriptor and type encoding, in memory never freed.</summary>
    internal static nint Write(nint isa, nint invoke, ReadOnlySpan<byte> signature)
    {
        var memory = (byte*)NativeMemory.AllocZeroed((nuint)(sizeof(Literal) + sizeof(Descriptor) + signature.Length + 1));
        var literal = (Literal*)memory;
        var descriptor = (Descriptor*)(memory + sizeof(Literal));
        var text = memory + sizeof(Literal) + sizeof(Descriptor);
        signature.CopyTo(new Span<byte>(text, signature.Length));
        *descriptor = new Descriptor { Size = (nuint)sizeof(Literal), Signature = text };
        *literal = new Literal { Isa = isa, Flags = IsGlobal | HasSignature, Invoke = invoke, Descriptor = descriptor };
        return (nint)literal;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Literal
    {
        public nint Isa;
        public int Flags;
        public int Reserved;
        public nint Invoke;
        public Descriptor* Descriptor;
    }

    // Without copy and dispose helpers the type encoding follows the size.
    [StructLayout(LayoutKind.Sequential)]
    private struct Descriptor
    {
        public nuint Reserved;
        public nuint Size;
        public byte* Signature;
    }
}
