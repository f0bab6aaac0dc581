using Engine.Graphics;

namespace Engine.UI.Widgets;

/// <summary>The tints a widget puts on its target graphic in each state.</summary>
public readonly record struct SelectableColors(Color Normal, Color Hover, Color Pressed, Color Disabled)
{
    /// <summary>White when normal, slightly darker under the pointer, darker when pressed, faded when disabled.</summary>
    public static SelectableColors Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
