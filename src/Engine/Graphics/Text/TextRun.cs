namespace Engine.Graphics.Text;

/// <summary>A piece of text in one style: an optional colour (null: the label's colour) and bold.</summary>
public readonly record struct TextRun(string Text, Color? Color = null, bool Bold = false);
