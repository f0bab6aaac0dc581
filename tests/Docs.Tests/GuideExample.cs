using System.Text;
using System.Text.RegularExpressions;

namespace Docs.Tests;

/// <summary>
/// One C# example of the game guide made into a compilation unit: a block with a namespace is a file
/// as it stands; otherwise its using lines and its type declarations stay at the top level and the
/// remaining statements become the body of a method, as a fragment of game code.
/// </summary>
internal static partial class GuideExample
{
    public static string ToUnit(string code, int number)
    {
        var lines = code.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        if (lines.Any(line => line.StartsWith("namespace ", StringComparison.Ordinal))) return code;

        var usings = new StringBuilder();
        var types = new StringBuilder();
        var statements = new StringBuilder();
        var inType = false;
        foreach (var line in lines)
        {
            if (!inType && line.StartsWith("using ", StringComparison.Ordinal))
            {
                usings.AppendLine(line);
                continue;
            }
            if (!inType && TypeDeclaration().IsMatch(line)) inType = true;
            (inType ? types : statements).AppendLine(line);
            if (inType && line == "}") inType = false;
        }
        if (statements.ToString().Trim().Length == 0) return usings.ToString() + types;
        return $"{usings}{types}\ninternal static class GuideFragment{number}\n{{\n    internal static void Run()\n    {{\n{statements}    }}\n}}\n";
    }

    [GeneratedRegex(@"^(public|internal|sealed|static|abstract)\b.*\b(class|record|struct|interface|enum)\b")]
    private static partial Regex TypeDeclaration();
}
