using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace TestKit;

/// <summary>A game assembly built against a newer version of a host assembly (Engine, Shell) than the one running, as a game made for the next shell is.</summary>
public static class NewerHostGame
{
    /// <summary>The running version of <paramref name="host"/> and the next minor version, which the game is built against.</summary>
    public static (System.Version Running, System.Version Newer) Versions(string host)
    {
        var running = Assembly.Load(host).GetName().Version!;
        return (running, new System.Version(running.Major, running.Minor + 1, 0, 0));
    }

    /// <summary>The image of a game whose entry calls a member that only the newer <paramref name="host"/> has.</summary>
    public static byte[] Image(string host)
    {
        var stub = Compile(host, $$"""
            [assembly: System.Reflection.AssemblyVersion("{{Versions(host).Newer}}")]
            namespace Newer { public static class Feature { public static int Answer() => 42; } }
            """, []);
        return Compile("NewerGame", """
            namespace ZANDREL { public static class SceneStart { public static void GameStart() => System.Console.WriteLine(Newer.Feature.Answer()); } }
            """, [MetadataReference.CreateFromImage(stub)]);
    }

    private static byte[] Compile(string name, string code, IEnumerable<MetadataReference> references)
    {
        var framework = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => Path.GetFileName(path).StartsWith("System.", StringComparison.Ordinal))
            .Select(path => MetadataReference.CreateFromFile(path));
        var compilation = CSharpCompilation.Create(name, [CSharpSyntaxTree.ParseText(code)], [.. framework, .. references], new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        if (!result.Success) throw new InvalidOperationException(string.Join('\n', result.Diagnostics));
        return image.ToArray();
    }
}
