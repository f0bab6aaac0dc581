using System.Reflection;

namespace Pack;

/// <summary>The game handed to the packer must be a .NET assembly: the script runtime loads nothing else.</summary>
internal static class ScriptAssemblyFile
{
    /// <exception cref="PackException">The file is no .NET assembly (a native library, a text file, a truncated build).</exception>
    public static void Check(string path)
    {
        try
        {
            _ = AssemblyName.GetAssemblyName(path);
        }
        catch (BadImageFormatException)
        {
            throw new PackException($"{path} is not a .NET assembly: give the game's built DLL, such as bin/Release/net10.0/Game.dll.");
        }
    }
}
