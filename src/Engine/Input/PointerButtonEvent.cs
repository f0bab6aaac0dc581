using System.Numerics;

namespace Engine.Input;

/// <summary>One press or release of a pointer button, where the pointer was when it happened.</summary>
/// <param name="Button">The button.</param>
/// <param name="IsDown">True for a press, false for a release.</param>
/// <param name="Position">The pointer in screen pixels at the moment of the event.</param>
public readonly record struct PointerButtonEvent(PointerButton Button, bool IsDown, Vector2 Position);
