using Engine.Scripting;

public sealed partial class ScriptHost
{
    /// <summary>
    /// Makes <paramref name="loaded"/>, a runtime with the game assembly already loaded, the process's
    /// runtime and registers the bridges on it, as <see cref="Init(string)"/> does for a file.
    /// </summary>
    internal void Adopt(ScriptRuntime loaded)
    {
        runtime = loaded;
        InitializeRuntime();
    }
}
