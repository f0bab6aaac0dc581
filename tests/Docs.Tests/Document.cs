using System.Text.RegularExpressions;

namespace Docs.Tests;

/// <summary>A markdown file of docs/ as shipped with the tests, and its fenced code blocks.</summary>
internal static partial class Document
{
    public static string Read(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "docs", name));

    /// <summary>The contents of every block fenced as <paramref name="language"/>, in document order, with the line each starts on.</summary>
    public static IReadOnlyList<(int Line, string Code)> Blocks(string name, string language)
    {
        var text = Read(name).ReplaceLineEndings("\n");
        return [.. Fence().Matches(text).Where(m => m.Groups["lang"].Value == language)
            .Select(m => (text[..m.Index].Count(c => c == '\n') + 2, m.Groups["code"].Value))];
    }

    [GeneratedRegex("^```(?<lang>[a-z]*)\\n(?<code>.*?)^```$", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex Fence();
}
