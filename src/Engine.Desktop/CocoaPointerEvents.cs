using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Engine.App;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window's pointer as a queue of AppKit events: a local event monitor sees every mouse
/// press, release, move, drag and wheel event of the window as the window library dispatches it,
/// in order and with its location, and passes it on unchanged; so a click shorter than a frame is
/// a press and a release, not lost between two polls of the window library. The monitor runs on
/// the main thread, inside the window library's poll, so no lock guards the queue.
/// </summary>
[SupportedOSPlatform("macos")]
internal sealed unsafe class CocoaPointerEvents : IPointerEventSource
{
    // The monitor's handler is a global block, which captures nothing: it finds the listener here.
    // The window library opens one window, so there is one listener at most.
    private static CocoaPointerEvents? listening;
    private static nint handler;
    private static Selectors selectors;

    private readonly nint eventClass;
    private readonly nint window;
    private readonly List<QueuedPointerEvent> events = [];
    private nint monitor;
    private bool focused = true;
    private Exception? fault;

    private CocoaPointerEvents(nint eventClass, nint window)
    {
        this.eventClass = eventClass;
        this.window = window;
    }

    /// <summary>
    /// Listens to the window library's window; null where AppKit events cannot be had (no
    /// Objective-C runtime, no window, a monitor refused), and the window library's own polling serves.
    /// </summary>
    public static CocoaPointerEvents? TryListen()
    {
        if (!OperatingSystem.IsMacOS() || listening is not null) return null;
        try
        {
            if (!ObjC.TryLoad()) return null;
            var pool = ObjC.PushAutoreleasePool();
            try
            {
                return Listen();
            }
            finally
            {
                ObjC.PopAutoreleasePool(pool);
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    public int Drain(InputState input)
    {
        if (fault is { } e)
        {
            fault = null;
            Log.Error($"A pointer event of the window could not be read: {e}");
        }
        // The window library learns of a lost focus in the same poll as the events, and lets go of
        // the buttons once, as the focus goes.
        var arrived = events.Count;
        var wasFocused = focused;
        focused = Raylib.IsWindowFocused();
        if (wasFocused && !focused) events.Add(QueuedPointerEvent.ReleaseAll);
        foreach (var pointerEvent in events) pointerEvent.ApplyTo(input);
        events.Clear();
        return arrived;
    }

    public void Dispose()
    {
        if (monitor == 0) return;
        var pool = ObjC.PushAutoreleasePool();
        try
        {
            ObjC.SendVoid(eventClass, selectors.RemoveMonitor, monitor);
            ObjC.SendVoid(monitor, selectors.Release);
        }
        finally
        {
            ObjC.PopAutoreleasePool(pool);
        }
        monitor = 0;
        listening = null;
        events.Clear();
    }

    private static CocoaPointerEvents? Listen()
    {
        var eventClass = ObjC.Class("NSEvent");
        var windowClass = ObjC.Class("NSWindow");
        var window = (nint)Raylib.GetWindowHandle();
        if (eventClass == 0 || windowClass == 0 || window == 0) return null;
        selectors = Selectors.Register();
        if (!ObjC.SendBool(window, selectors.IsKindOfClass, windowClass)) return null;
        if (handler == 0) handler = ObjCGlobalBlock.ObjectToObject(&OnEvent);
        if (handler == 0) return null;

        var source = new CocoaPointerEvents(eventClass, window);
        listening = source;
        var monitor = ObjC.Send(eventClass, selectors.AddLocalMonitor, CocoaEventDecoder.Mask, handler);
        if (monitor == 0)
        {
            listening = null;
            return null;
        }
        // Owned here until it is removed, whatever AppKit keeps of it.
        source.monitor = ObjC.Send(monitor, selectors.Retain);
        return source;
    }

    // Called by AppKit for each event of the mask, before the window library sees it; an event
    // returned unchanged goes on to the window as if there were no monitor.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static nint OnEvent(nint block, nint appKitEvent)
    {
        if (listening is { } source)
        {
            try
            {
                source.Record(appKitEvent);
            }
            catch (Exception e)
            {
                // No exception may unwind into AppKit; the next drain logs it.
                source.fault ??= e;
            }
        }
        return appKitEvent;
    }

    private void Record(nint appKitEvent)
    {
        if (ObjC.Send(appKitEvent, selectors.Window) != window) return;
        var type = (NSEventType)ObjC.SendUnsigned(appKitEvent, selectors.Type);
        // AppKit raises an Objective-C exception for a property the event's type lacks, which no
        // catch here could stop: each type is asked for its own properties only.
        var location = ObjC.SendPoint(appKitEvent, selectors.LocationInWindow);
        var buttonNumber = type is NSEventType.OtherMouseDown or NSEventType.OtherMouseUp ? ObjC.Send(appKitEvent, selectors.ButtonNumber) : 0;
        var scroll = Vector2.Zero;
        var precise = false;
        if (type == NSEventType.ScrollWheel)
        {
            scroll = new Vector2((float)ObjC.SendDouble(appKitEvent, selectors.ScrollingDeltaX), (float)ObjC.SendDouble(appKitEvent, selectors.ScrollingDeltaY));
            precise = ObjC.SendBool(appKitEvent, selectors.HasPreciseScrollingDeltas);
        }
        var contentHeight = ObjC.SendRect(ObjC.Send(window, selectors.ContentView), selectors.Frame).Height;
        var decoded = CocoaEventDecoder.Decode(type, buttonNumber, new Vector2((float)location.X, (float)location.Y), (float)contentHeight, scroll, precise);
        if (decoded is { } pointerEvent) events.Add(pointerEvent);
    }

    private readonly record struct Selectors(
        nint AddLocalMonitor, nint RemoveMonitor, nint Retain, nint Release, nint IsKindOfClass, nint Window, nint Type, nint LocationInWindow,
        nint ButtonNumber, nint ScrollingDeltaX, nint ScrollingDeltaY, nint HasPreciseScrollingDeltas, nint ContentView, nint Frame)
    {
        public static Selectors Register() => new(
            ObjC.Selector("addLocalMonitorForEventsMatchingMask:handler:"), ObjC.Selector("removeMonitor:"), ObjC.Selector("retain"),
            ObjC.Selector("release"), ObjC.Selector("isKindOfClass:"), ObjC.Selector("window"), ObjC.Selector("type"),
            ObjC.Selector("locationInWindow"), ObjC.Selector("buttonNumber"), ObjC.Selector("scrollingDeltaX"), ObjC.Selector("scrollingDeltaY"),
            ObjC.Selector("hasPreciseScrollingDeltas"), ObjC.Selector("contentView"), ObjC.Selector("frame"));
    }
}
