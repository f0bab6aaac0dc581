namespace Engine.Input;

/// <summary>The buttons of a mouse or the touch of a finger (reported as <see cref="Left"/>).</summary>
public enum PointerButton
{
    /// <summary>The primary button; the one the UI follows.</summary>
    Left,
    /// <summary>The secondary button.</summary>
    Right,
    /// <summary>The middle button (the wheel pressed).</summary>
    Middle,
}
