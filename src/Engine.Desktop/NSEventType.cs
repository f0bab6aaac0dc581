namespace Engine.Desktop;

/// <summary>The AppKit event types that carry the pointer, with AppKit's values (an NSUInteger).</summary>
internal enum NSEventType : ulong
{
    LeftMouseDown = 1,
    LeftMouseUp = 2,
    RightMouseDown = 3,
    RightMouseUp = 4,
    MouseMoved = 5,
    LeftMouseDragged = 6,
    RightMouseDragged = 7,
    ScrollWheel = 22,
    OtherMouseDown = 25,
    OtherMouseUp = 26,
    OtherMouseDragged = 27,
}
