using System.Collections.Immutable;
using Engine.Scene;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Docs.Tests;

/// <summary>Every C# example of docs/game-guide.md compiles against the shell as a game project does.</summary>
public sealed class GameGuideExamplesTests
{
    private const string Guide = "game-guide.md";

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

    public static TheoryData<int> Examples => [.. Enumerable.Range(0, Document.Blocks(Guide, "csharp").Count)];

    [Fact]
    public void The_guide_has_an_example_for_every_area_of_the_host_api()
    {
        var code = string.Join("\n", Document.Blocks(Guide, "csharp").Select(block => block.Code));
        string[] areas = ["AddComponent", "StartRoutine", "LoadScene", "OnButtonClick", "ZANDREL.ATween.ATween", "ZANDREL.ATweenN.ATween", "NetClient", "MgrMessenger", "LoadAB", "Serializer", "Paytm", "CertificatePolicy"];
        Assert.All(areas, area => Assert.Contains(area, code, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void An_example_compiles(int index)
    {
        var (line, code) = Document.Blocks(Guide, "csharp")[index];
        var options = new CSharpParseOptions(LanguageVersion.Latest);
        var compilation = CSharpCompilation.Create(
            $"GuideExample{index}",
            [CSharpSyntaxTree.ParseText(GlobalUsings, options), CSharpSyntaxTree.ParseText(GuideExample.ToUnit(code, index), options)],
            References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        using var image = new MemoryStream();
        var result = compilation.Emit(image);

        var problems = result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).ToList();
        Assert.True(problems.Count == 0, $"The example at {Guide} line {line} does not compile:\n{string.Join('\n', problems)}\n{code}");
    }
}
