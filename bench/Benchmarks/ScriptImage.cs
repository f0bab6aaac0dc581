using System.Reflection;
using System.Reflection.Emit;
using ZANDREL.Encrypt;
using Version = ZANDREL.Version;

namespace Benchmarks;

/// <summary>
/// A loadable script assembly of about 10 MiB (the entry class and 10 MiB of data fields), the same on
/// every run, and its "game.dat" form: encrypted under the file key.
/// </summary>
internal static class ScriptImage
{
    public const int DataLength = 10 * 1024 * 1024;

    // An initialised data field holds less than 4 MiB.
    private const int Fields = 4;

    /// <summary>The assembly image, unencrypted.</summary>
    public static byte[] Build()
    {
        var random = new Random(10);
        var assembly = new PersistedAssemblyBuilder(new AssemblyName("LargeScriptGame"), typeof(object).Assembly);
        var module = assembly.DefineDynamicModule("LargeScriptGame");
        var entry = module.DefineType("ZANDREL.SceneStart", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        for (var i = 0; i < Fields; i++)
        {
            var data = new byte[DataLength / Fields];
            random.NextBytes(data);
            entry.DefineInitializedData("Data" + i, data, FieldAttributes.Public | FieldAttributes.Static);
        }
        entry.DefineMethod("GameStart", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes)
            .GetILGenerator().Emit(OpCodes.Ret);
        entry.CreateType();
        using var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }

    /// <summary>The "game.dat" contents: the image encrypted with DES under the file key.</summary>
    public static byte[] BuildEncrypted() => DES.Encrypt(Build(), Version.FKey);

    /// <summary>The file key's bytes as hexadecimal, for tools that take raw keys (key and IV are the same).</summary>
    public static string KeyHex => Convert.ToHexString(System.Text.Encoding.ASCII.GetBytes(Version.FKey));
}
