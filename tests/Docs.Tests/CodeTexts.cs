/*
 * Gathers the texts that the C# sources of four folders can produce, by parsing them without
 * compiling. Read goes over the same trees twice: first for string constants, then for
 * expressions, which Evaluate folds into one text with the help of Constant. Parts that cannot be
 * known become Hole, so a caller can match the results as texts with gaps.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Docs.Tests;

/// <summary>
/// Every text the repository's C# code can say, read from its sources: string literals, interpolated
/// strings (each hole as <see cref="Hole"/>, or the value of a string constant it names) and
/// concatenations of those and of string constants.
/// </summary>
internal static class CodeTexts
{
    /// <summary>Stands for an interpolation hole whose value is not known from the source.</summary>
    public const char Hole = '\u0001';

    /// <summary>
    /// Each must exist below the repository, as Directory.GetFiles throws on a missing folder.
    /// </summary>
    private static readonly string[] Folders = ["src", "tools", "samples", "templates"];

    public static IReadOnlyList<string> Read(string repository)
    {
        var trees = Folders
            .SelectMany(folder => Directory.GetFiles(Path.Combine(repository, folder), "*.cs", SearchOption.AllDirectories))
            .Where(path => !path.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .Select(path => CSharpSyntaxTree.ParseText(File.ReadAllText(path), new CSharpParseOptions(LanguageVersion.Latest)))
            .ToList();
        var constants = new Dictionary<string, string>(StringComparer.Ordinal);
        // Has to finish before the second pass, since an expression may name a constant from a
        // file that comes later.
        foreach (var declarator in trees.SelectMany(tree => tree.GetRoot().DescendantNodes().OfType<VariableDeclaratorSyntax>()))
        {
            // Takes const fields set to a plain string literal; local constants and those built
            // from other constants are not collected.
            if (declarator.Parent?.Parent is FieldDeclarationSyntax field && field.Modifiers.Any(SyntaxKind.ConstKeyword)
                && declarator.Initializer?.Value is LiteralExpressionSyntax { Token.Value: string value })
            {
                // Keyed by bare name without the type, so of two constants with the same name the
                // later one wins.
                constants[declarator.Identifier.Text] = value;
            }
        }
        var texts = new List<string>();
        foreach (var node in trees.SelectMany(tree => tree.GetRoot().DescendantNodes()))
        {
            // Operands of a binary expression are skipped because the outermost one covers them:
            // "a" + "b" + x gives one text, "ab" and a hole.
            if (node is ExpressionSyntax expression && expression.Parent is not BinaryExpressionSyntax && Evaluate(expression, constants) is { } text) texts.Add(text);
        }
        return texts;
    }

    /// <summary>
    /// Null means the expression is no text by itself. An addition yields a text even when both
    /// sides are unknown, as two holes.
    /// </summary>
    private static string? Evaluate(ExpressionSyntax expression, Dictionary<string, string> constants) => expression switch
    {
        LiteralExpressionSyntax { Token.Value: string value } => value,
        InterpolatedStringExpressionSyntax interpolated => string.Concat(interpolated.Contents.Select(content => content switch
        {
            InterpolatedStringTextSyntax text => text.TextToken.ValueText,
            InterpolationSyntax hole => Constant(hole.Expression, constants) ?? Hole.ToString(),
            _ => "",
        })),
        BinaryExpressionSyntax binary when binary.IsKind(SyntaxKind.AddExpression) =>
            (Evaluate(binary.Left, constants) ?? Constant(binary.Left, constants) ?? Hole.ToString()) + (Evaluate(binary.Right, constants) ?? Constant(binary.Right, constants) ?? Hole.ToString()),
        _ => null,
    };

    /// <summary>
    /// Looks at the last identifier only, so Title and Texts.Title find the same entry.
    /// </summary>
    private static string? Constant(ExpressionSyntax expression, Dictionary<string, string> constants) => expression switch
    {
        IdentifierNameSyntax name => constants.GetValueOrDefault(name.Identifier.Text),
        MemberAccessExpressionSyntax access => constants.GetValueOrDefault(access.Name.Identifier.Text),
        _ => null,
    };
}
