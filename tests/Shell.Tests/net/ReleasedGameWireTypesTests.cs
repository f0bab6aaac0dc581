/*
 * Checks that a game compiled against the released Engine and Shell packages still runs with the
 * current Shell. CompileAgainstRelease builds the source in Game with Roslyn against the libraries
 * taken from the baseline packages, AssemblyReferences confirms what the result refers to, and the
 * test then loads the image and calls its Run method. Binding fails at that call if a type that
 * moved is not forwarded.
 */
using System.IO.Compression;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace ZANDREL.Remote.Tests;

/// <summary>
/// A game built against the last release's Shell, which held the wire and cipher types itself, still finds
/// them: the shell forwards each to the protocol library.
/// </summary>
public class ReleasedGameWireTypesTests
{
    /// <summary>
    /// Touches the codec, the packet framing, the close event and the ciphers, and joins the
    /// results into one string, so a single comparison covers them all.
    /// </summary>
    private const string Game = """
        using ZANDREL.Encrypt;
        using ZANDREL.Encrypt.Custom;
        using ZANDREL.Remote;
        using ZANDREL.Remote.Protocol;

        public static class WireGame
        {
            public static string Run()
            {
                var codec = new PacketProcessor();
                var packet = codec.ToPacket(new OperationJson { OP = "X", mbody = "{\"n\":7}" }, Packet.PacketId.Empty);
                var frame = Packet.ToBytes(packet);
                var back = (OperationJson)codec.FromPacket(Packet.FromBytes(frame));
                var closed = new NetClosed { state = NetState.ConnLost };
                var key = CEncrypt.UMD5("seed")[..8];
                return string.Join("|", back.OP, back.mbody, frame.Length, closed.OP, closed.state,
                    DES.Decrypt(DES.Encrypt("d", key), key), RC2.Decrypt(RC2.Encrypt("r", key), key),
                    CEncryptXOR.Decrypt(CEncryptXOR.Encrypt("x", key), key), SymmetricCrypto.Mode);
            }
        }
        """;

    [Fact]
    public void A_game_built_against_the_released_shell_runs_its_wire_and_cipher_calls()
    {
        var image = CompileAgainstRelease();
        // The game must know these types only as part of Shell. With a direct reference to the
        // protocol library the forwarding would not be exercised.
        Assert.DoesNotContain("Protocol", AssemblyReferences(image));

        // This context has no loading rules of its own, so the game's reference to Shell falls
        // back to the default context and gets the current build.
        var context = new AssemblyLoadContext("released-game", isCollectible: true);
        try
        {
            var run = context.LoadFromStream(new MemoryStream(image)).GetType("WireGame")!.GetMethod("Run")!;

            // 19 is the frame length, 6 bytes of header and 13 of body; d, r and x are the texts
            // that came back from the three ciphers.
            Assert.Equal("X|{\"n\":7}|19|NetClosed|ConnLost|d|r|x|CBC", run.Invoke(null, null));
        }
        finally
        {
            context.Unload();
        }
    }

    private static byte[] CompileAgainstRelease()
    {
        // Only framework libraries are taken from the running platform's list. It also holds the
        // current Shell, which would otherwise compete with the released one.
        var framework = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => Path.GetFileName(path).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(path) is "netstandard.dll")
            .Select(path => MetadataReference.CreateFromFile(path));
        MetadataReference[] released = [ReleasedLibrary("Engine"), ReleasedLibrary("Shell")];
        var compilation = CSharpCompilation.Create("WireGame", [CSharpSyntaxTree.ParseText(Game)], [.. framework, .. released],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        Assert.True(result.Success, string.Join('\n', result.Diagnostics));
        return image.ToArray();
    }

    private static MetadataReference ReleasedLibrary(string name)
    {
        var baseline = Path.Combine(RepositoryRoot.Locate(), "build", "baseline");
        // Single demands exactly one matching package per library in the baseline folder; none or
        // two make it throw.
        using var package = ZipFile.OpenRead(Directory.GetFiles(baseline, $"Zandrel.{name}.*.nupkg").Single());
        using var library = package.GetEntry($"lib/net10.0/{name}.dll")!.Open();
        // The bytes are copied out because the archive is closed on return, while the reference is
        // used later by the compiler.
        using var copy = new MemoryStream();
        library.CopyTo(copy);
        return MetadataReference.CreateFromImage(copy.ToArray());
    }

    private static List<string> AssemblyReferences(byte[] image)
    {
        // Reads the names from the metadata tables without loading the assembly.
        using var reader = new PEReader(new MemoryStream(image));
        var metadata = reader.GetMetadataReader();
        return [.. metadata.AssemblyReferences.Select(handle => metadata.GetString(metadata.GetAssemblyReference(handle).Name))];
    }
}
