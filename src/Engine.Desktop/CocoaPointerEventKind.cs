namespace Engine.Desktop;

/// <summary>What a <see cref="CocoaPointerEvent"/> does to the input state.</summary>
internal enum CocoaPointerEventKind
{
    Move,
    Press,
    Release,
    Scroll,
    ReleaseAll,
}
