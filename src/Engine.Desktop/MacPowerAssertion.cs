/*
 * Asks IOKit to keep the display awake between Hold and Release, with the assertion's id as the
 * only state, so repeated calls of either do nothing more.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Engine.Desktop;

/// <summary>macOS: an IOKit power assertion that the display must not sleep, held while the screen is kept awake.</summary>
[SupportedOSPlatform("macos")]
internal sealed partial class MacPowerAssertion : IScreenSaverInhibitor
{
    private const string IOKit = "/System/Library/Frameworks/IOKit.framework/IOKit";
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint AssertionLevelOn = 255;
    private const uint Utf8 = 0x08000100;

    /// <summary>
    /// Id of the assertion held now; null while none is held.
    /// </summary>
    private uint? assertion;

    public void Hold(string application, string reason)
    {
        // A second assertion would overwrite the first id, which could then no longer be released.
        if (assertion is not null) return;
        var type = CFStringCreateWithCString(0, "NoDisplaySleepAssertion", Utf8);
        var name = CFStringCreateWithCString(0, application + ": " + reason, Utf8);
        try
        {
            // Zero means success; on any other result the field stays null, so Release does
            // nothing and a later Hold tries again.
            if (IOPMAssertionCreateWithName(type, AssertionLevelOn, name, out var id) == 0) assertion = id;
        }
        finally
        {
            // Strings from a Create function belong to the caller, so both are released whether or
            // not the assertion was made.
            CFRelease(type);
            CFRelease(name);
        }
    }

    public void Release()
    {
        if (assertion is not { } id) return;
        // Cleared first, so Dispose after Release does not release the same id twice.
        assertion = null;
        _ = IOPMAssertionRelease(id);
    }

    public void Dispose() => Release();

    [LibraryImport(IOKit)]
    private static partial int IOPMAssertionCreateWithName(nint type, uint level, nint name, out uint id);

    [LibraryImport(IOKit)]
    private static partial int IOPMAssertionRelease(uint id);

    [LibraryImport(CoreFoundation, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint CFStringCreateWithCString(nint allocator, string text, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(nint value);
}
