using Engine.Graphics.Text;

namespace Engine.UI.Text;

/// <summary>A text label: plain text in one colour.</summary>
public sealed class Label : TextGraphic
{
    private readonly TextRun[] runs = [new TextRun("")];

    /// <summary>The whole text as one plain run.</summary>
    protected override IReadOnlyList<TextRun> GetRuns(string source)
    {
        if (!ReferenceEquals(runs[0].Text, source)) runs[0] = new TextRun(source);
        return runs;
    }
}
