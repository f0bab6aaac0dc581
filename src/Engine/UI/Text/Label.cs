using Engine.Graphics.Text;

namespace Engine.UI.Text;

/// <summary>A text label: plain text in one colour.</summary>
public sealed class Label : TextGraphic
{
    /// <summary>The whole text as one plain run.</summary>
    protected override IReadOnlyList<TextRun> GetRuns(string source) => [new TextRun(source)];
}
