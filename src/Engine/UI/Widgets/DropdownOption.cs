using Engine.Graphics;

namespace Engine.UI.Widgets;

/// <summary>One choice of a dropdown: a text and an optional picture.</summary>
public sealed record DropdownOption(string Text, Sprite? Sprite = null);
