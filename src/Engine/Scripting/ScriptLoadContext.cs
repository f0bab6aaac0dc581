using System.Reflection;
using System.Runtime.Loader;

namespace Engine.Scripting;

/// <summary>
/// The collectible load context of one script runtime. Host assemblies resolve from the default
/// context, so script code sees the same engine and shell types as the host.
/// </summary>
internal sealed class ScriptLoadContext(ScriptRuntime runtime) : AssemblyLoadContext("script", isCollectible: true)
{
    /// <summary>The runtime of this context; null once it is unloading.</summary>
    public ScriptRuntime? Runtime { get; private set; } = runtime;

    /// <summary>
    /// Unloads, first letting go of the runtime: an unloading context is held until its code is
    /// collected, so a path back to the runtime's assemblies would keep both forever.
    /// </summary>
    public void Release()
    {
        Runtime = null;
        Unload();
    }

    protected override Assembly? Load(AssemblyName assemblyName) => null;
}
