using System.Collections.Immutable;
using Engine.Scene;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Docs.Tests;

/// <summary>An example of docs/game-guide.md compiled against the shell as a game project compiles.</summary>
internal static class GuideCompilation
{
    public const string Guide = "game-guide.md";

    // What a game project's implicit usings bring.
    private const string GlobalUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    private static readonly ImmutableArray<MetadataReference> References =
    [
        .. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => Path.GetFileName(path).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(path) is "mscorlib.dll" or "netstandard.dll")
            .Select(path => MetadataReference.CreateFromFile(path)),
        MetadataReference.CreateFromFile(typeof(Node).Assembly.Location),
        MetadataReference.CreateFromFile(typeof(ScriptHost).Assembly.Location),
        MetadataReference.CreateFromFile(typeof(ZANDREL.Remote.Packet).Assembly.Location),
    ];

    /// <summary>The guide's C# examples in document order, with the line each starts on.</summary>
    public static IReadOnlyList<(int Line, string Code)> Examples => Document.Blocks(Guide, "csharp");

    /// <summary>Compiles example <paramref name="index"/> (its code as given) into an assembly image; the compiler's errors, if any.</summary>
    public static (byte[] Image, IReadOnlyList<string> Errors) Compile(int index, string code)
    {
        var options = new CSharpParseOptions(LanguageVersion.Latest);
        var compilation = CSharpCompilation.Create(
            $"GuideExample{index}",
            [CSharpSyntaxTree.ParseText(GlobalUsings, options), CSharpSyntaxTree.ParseText(GuideExample.ToUnit(code, index), options)],
            References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        return (image.ToArray(), [.. result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString())]);
    }
}
