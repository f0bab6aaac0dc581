using Engine.Input;

namespace Engine.Desktop;

/// <summary>
/// The window's pointer as a queue of the system's own events: every motion, press, release and
/// wheel step since the last drain, in order and with its position, so a click shorter than a frame
/// is a press and a release rather than lost between two polls of the window library.
/// </summary>
internal interface IPointerEventSource : IDisposable
{
    /// <summary>Reports every pointer event that arrived since the last call, in order; returns how many there were.</summary>
    int Drain(InputState input);
}
