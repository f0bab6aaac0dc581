
namespace Engine.UI.Events;

/// <summary>One entry of a <see cref="PointerEventTrigger"/>: the kind of pointer event and the event raised for it.</summary>
public sealed class PointerTriggerEntry
{
    /// <summary>An entry for pointer events of <paramref name="kind"/>.</summary>
    public PointerTriggerEntry(PointerEventKind kind) => Kind = kind;

    /// <summary>The kind of pointer event the entry answers.</summary>
    public PointerEventKind Kind { get; set; }

    /// <summary>Raised with the pointer's record for each event of <see cref="Kind"/>.</summary>
    public UIEvent<PointerEventData> Callback { get; set; } = new();
}
