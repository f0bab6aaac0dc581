using ZANDREL.Encrypt;
using Version = ZANDREL.Version;

namespace Shell.Tests.script;

/// <summary>The test game assembly, encrypted under the file key into "game.dat" in a directory of its own.</summary>
public sealed class ScriptGameFile : IDisposable
{
    public static readonly string AssemblyPath = System.IO.Path.Combine(AppContext.BaseDirectory, "scripts", "ScriptGame.dll");

    public ScriptGameFile()
    {
        Directory = System.IO.Directory.CreateTempSubdirectory("script-host-").FullName;
        Path = System.IO.Path.Combine(Directory, "game.dat");
        Write(DES.Encrypt(File.ReadAllBytes(AssemblyPath), Version.FKey));
    }

    public string Directory { get; }

    /// <summary>Full path of "game.dat".</summary>
    public string Path { get; }

    /// <summary>Replaces the file's contents.</summary>
    public void Write(byte[] contents) => File.WriteAllBytes(Path, contents);

    public void Dispose() => System.IO.Directory.Delete(Directory, recursive: true);
}
