/*
 * Holds the shared palette as read-only fields, parsed from hex text once, when the type is
 * initialised.
 */
using Engine.Graphics;

namespace TargetRush.Ui;

/// <summary>The game's colours, matching the loading screen's.</summary>
public static class Theme
{
    public static readonly Color Night = Hex("#101A2E");
    public static readonly Color Band = Hex("#16233F");
    public static readonly Color Panel = Hex("#243354");
    public static readonly Color Slate = Hex("#26334D");
    public static readonly Color Snow = Hex("#F1FAEE");
    public static readonly Color Mist = Hex("#8D99AE");
    public static readonly Color Gold = Hex("#E9C46A");
    public static readonly Color Teal = Hex("#2A9D8F");
    public static readonly Color Coral = Hex("#E76F51");
    public static readonly Color Red = Hex("#E63946");
    /// <summary>
    /// Alpha 0.88 leaves about 12% of the screen behind a dialog visible.
    /// </summary>
    public static readonly Color Shade = new(0.02f, 0.03f, 0.06f, 0.88f);

    /// <summary>
    /// Runs in the field initialisers, so one malformed string surfaces as a
    /// TypeInitializationException and makes the whole palette unusable, not just that colour.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var color) ? color : throw new ArgumentException($"Not a colour: {text}", nameof(text));
}
