using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The first shell block below a heading of a document, as a bash script: "NAME=..." placeholders
/// filled from <paramref name="values"/>, and each optional "[...]" part (repeatable or not) replaced
/// by what <paramref name="choose"/> makes of it ("" leaves it out). A placeholder the test does not
/// know fails, so the document and the test cannot drift apart.
/// </summary>
internal static partial class ShipRecipe
{
    public static string Script(string document, string heading, IReadOnlyDictionary<string, string> values, Func<string, string> choose)
    {
        var text = File.ReadAllText(document);
        var section = text.IndexOf("\n" + heading + "\n", StringComparison.Ordinal);
        if (section < 0) throw new InvalidOperationException($"{document} has no heading \"{heading}\".");
        var start = text.IndexOf("```\n", section, StringComparison.Ordinal) + 4;
        var block = text[start..text.IndexOf("\n```", start, StringComparison.Ordinal)];
        block = Placeholder().Replace(block, match => values.TryGetValue(match.Groups[1].Value, out var value)
            ? match.Groups[1].Value + "=" + value
            : throw new InvalidOperationException($"No value for {match.Value} in {document}."));
        return Optional().Replace(block, match => choose(match.Groups[1].Value));
    }

    [GeneratedRegex(@"\b(\w+)=\.\.\.")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"\[(--[^\[\]]+)\](?:\.\.\.)?")]
    private static partial Regex Optional();
}
