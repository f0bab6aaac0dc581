/*
 * Finds which Engine namespaces each engine folder's code uses, by binding names instead of
 * reading its using lines. NamespacesNamedByFolder parses the sources, joins them with the
 * implicit usings in one in-memory compilation and asks the semantic model for the symbol behind
 * each simple name. Nothing is emitted and no diagnostics are read: a name that does not bind is
 * just not counted, so the references must be complete enough for names to resolve.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Docs.Tests;

/// <summary>The engine's sources compiled for their names: which engine namespaces the code of each folder names.</summary>
internal static class EngineSource
{
    // What ImplicitUsings gives every file of the project.
    private const string ImplicitUsings = "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    /// <summary>Per source folder below src/Engine ("UI/Events", ...), the engine namespaces its code names, its own included.</summary>
    public static IReadOnlyDictionary<string, HashSet<string>> NamespacesNamedByFolder(string engineDirectory)
    {
        var files = Directory.GetFiles(engineDirectory, "*.cs", SearchOption.AllDirectories)
            .Where(path => !IsBuildOutput(Path.GetRelativePath(engineDirectory, path)))
            .ToList();
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        var trees = files.Select(path => CSharpSyntaxTree.ParseText(File.ReadAllText(path), parse, path)).ToList();
        // Parsed without a path; the loop below tells this tree from the real sources by its empty
        // FilePath.
        trees.Add(CSharpSyntaxTree.ParseText(ImplicitUsings, parse));
        var compilation = CSharpCompilation.Create(
            "EngineNames",
            trees,
            References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));

        var named = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var tree in trees.Where(t => t.FilePath.Length > 0))
        {
            // UI/Events/A.cs counts for "UI/Events", and a file directly in the engine directory
            // for the empty key.
            var folder = Path.GetDirectoryName(Path.GetRelativePath(engineDirectory, tree.FilePath))!.Replace('\\', '/');
            if (!named.TryGetValue(folder, out var namespaces)) named[folder] = namespaces = new HashSet<string>(StringComparer.Ordinal);
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                // A using line or namespace declaration alone is not a use. Leading namespace
                // parts of longer names get past this test but add nothing, as a namespace symbol
                // has no containing type.
                if (name.Parent is QualifiedNameSyntax { Parent: UsingDirectiveSyntax or FileScopedNamespaceDeclarationSyntax or NamespaceDeclarationSyntax }) continue;
                if (name.Parent is UsingDirectiveSyntax or FileScopedNamespaceDeclarationSyntax or NamespaceDeclarationSyntax) continue;
                var symbol = model.GetSymbolInfo(name).Symbol;
                // A member counts through the type that declares it, so calling a method names
                // that type's namespace even where the type is not written out.
                var type = symbol as INamedTypeSymbol ?? symbol?.ContainingType;
                // The dot keeps a namespace such as EngineTools from passing as part of Engine.
                if (type?.ContainingNamespace?.ToDisplayString() is { } ns && (ns == "Engine" || ns.StartsWith("Engine.", StringComparison.Ordinal))) namespaces.Add(ns);
            }
        }
        return named;
    }

    private static bool IsBuildOutput(string relative)
    {
        // Tests the first segment only, so a folder named bin deeper in the sources is still read.
        var first = relative.Replace('\\', '/').Split('/')[0];
        return first is "obj" or "bin";
    }

    // The runtime's assemblies and the engine's packages (all beside the tests), not the engine itself.
    private static List<MetadataReference> References()
    {
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var beside = Directory.GetFiles(AppContext.BaseDirectory, "*.dll")
            .Where(path => Path.GetFileName(path) is not ("Engine.dll" or "Shell.dll" or "Docs.Tests.dll" or "TestKit.dll" or "GameServer.dll"));
        // The platform's paths come first, so DistinctBy keeps them over a file of the same name
        // beside the tests, and no assembly name is referenced twice.
        return [.. platform.Concat(beside).DistinctBy(Path.GetFileName).Select(path => MetadataReference.CreateFromFile(path))];
    }
}
