namespace Engine.Desktop;

/// <summary>What a <see cref="QueuedPointerEvent"/> does to the input state.</summary>
internal enum QueuedPointerEventKind
{
    Move,
    Press,
    Release,
    Scroll,
    ReleaseAll,
}
