using Engine.Graphics.Text;

namespace Engine.UI.Text;

/// <summary>A text label with markup: &lt;b&gt; bold and &lt;color=…&gt; colour tags (see <see cref="RichText"/>).</summary>
public sealed class RichLabel : TextGraphic
{
    private string? parsedSource;
    private List<TextRun> parsed = [];

    /// <summary>The text without its tags.</summary>
    public string PlainText => RichText.StripTags(Text);

    /// <summary>The runs of the text's markup, parsed again only when the text changed.</summary>
    protected override IReadOnlyList<TextRun> GetRuns(string source)
    {
        if (!ReferenceEquals(source, parsedSource))
        {
            parsed = RichText.Parse(source);
            parsedSource = source;
        }
        return parsed;
    }
}
