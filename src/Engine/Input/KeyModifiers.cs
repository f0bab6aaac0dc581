namespace Engine.Input;

/// <summary>The modifier keys held when a key went down; either key of a pair counts.</summary>
[Flags]
public enum KeyModifiers
{
    /// <summary>No modifier.</summary>
    None = 0,
    /// <summary>Left or right Shift.</summary>
    Shift = 1,
    /// <summary>Left or right Control (Command on macOS).</summary>
    Control = 2,
    /// <summary>Left or right Alt (Option on macOS).</summary>
    Alt = 4,
}
