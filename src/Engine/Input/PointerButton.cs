namespace Engine.Input;

/// <summary>The buttons of a mouse or the touch of a finger (reported as <see cref="Left"/>).</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
