/*
 * Holds the guide's quotations to the sources and to the event bus. One test takes the
 * double-quoted texts out of the prose and looks for each among the README headings or, through
 * Pattern, in what CodeTexts.Read gathers. The other provokes two bus errors and searches the
 * guide for their messages.
 */
using System.Text.RegularExpressions;
using TestKit;
using ZANDREL;

namespace Docs.Tests;

/// <summary>What docs/game-guide.md quotes from the code is what the code says.</summary>
[Collection(EventBus.Name)]
public sealed partial class GameGuideQuotesTests : IDisposable
{
    private static readonly string Guide = Document.Read(GuideCompilation.Guide).ReplaceLineEndings("\n");

    public void Dispose()
    {
        // Runs after each test of the class; the bus outlives the test, so the handlers it added
        // must go.
        MgrMessenger.Off("CoinsChanged");
        MgrMessenger.Off("ScoreChanged");
    }

    [Fact]
    public void Every_text_the_guide_quotes_is_one_the_code_says_or_a_readme_heading()
    {
        var repository = RepositoryRoot.Locate();
        var texts = CodeTexts.Read(repository);
        var headings = File.ReadAllLines(Path.Combine(repository, "README.md")).Where(line => line.StartsWith('#')).Select(line => line.TrimStart('#').Trim()).ToHashSet(StringComparer.Ordinal);
        // Code is taken out first, or string literals in the examples would count as quotations.
        var prose = CodeSpan().Replace(Fence().Replace(Guide, ""), "");
        var quotes = Quote().Matches(prose).Select(match => match.Groups["text"].Value).Distinct().ToList();

        // A known quotation must be found, so a broken extraction cannot pass with an empty list.
        Assert.Contains("Game code reloaded in N ms", quotes);
        var unsaid = quotes.Where(quote => !headings.Contains(quote) && !texts.Any(Pattern(quote).IsMatch)).ToList();
        Assert.True(unsaid.Count == 0, $"The guide quotes texts the code does not say: {string.Join(", ", unsaid.Select(q => $"\"{q}\""))}");
    }

    [Fact]
    public void The_event_bus_errors_are_the_ones_the_guide_quotes()
    {
        // Each event gets one kind of handler here and is then offered the other kind, which
        // causes the two exceptions.
        MgrMessenger.On("CoinsChanged", () => { });
        MgrMessenger.Add<int>("ScoreChanged", _ => { });

        var plain = Assert.Throws<InvalidOperationException>(() => MgrMessenger.Add("ScoreChanged", () => { }));
        var typed = Assert.Throws<InvalidCastException>(() => MgrMessenger.Add<int>("CoinsChanged", _ => { }));

        Assert.Contains($"`InvalidOperationException`, \"{plain.Message}\"", Guide, StringComparison.Ordinal);
        Assert.Contains($"`InvalidCastException`", Guide, StringComparison.Ordinal);
        // The message may wrap in the guide, so line breaks become spaces before the search.
        Assert.Contains($"``{typed.Message}``", Guide.Replace("\n", " ", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    // A quote's N stands for a number the code fills in.
    private static Regex Pattern(string quote) =>
        new($@"(?<!\w){NumberWord().Replace(Regex.Escape(quote), $"(\\d+|{CodeTexts.Hole})")}(?!\w)", RegexOptions.CultureInvariant);

    [GeneratedRegex(@"^```.*?^```$", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex Fence();

    [GeneratedRegex(@"(``.+?``|`[^`\n]+`)")]
    private static partial Regex CodeSpan();

    [GeneratedRegex("\"(?<text>[^\"\\n]+)\"")]
    private static partial Regex Quote();

    /// <summary>
    /// Matches a lone N, not the one in Name: "in N ms" then fits "in 12 ms" as well as a text with
    /// a hole there.
    /// </summary>
    [GeneratedRegex(@"\bN\b")]
    private static partial Regex NumberWord();
}
