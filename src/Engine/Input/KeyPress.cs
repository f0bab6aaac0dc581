namespace Engine.Input;

/// <summary>A key that went down, with the modifiers held at that moment, so a chord typed within one frame keeps its modifiers.</summary>
/// <param name="Key">The key pressed.</param>
/// <param name="Modifiers">The modifier keys held when it went down.</param>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers);
