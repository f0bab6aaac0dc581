using System.Reflection;
using System.Runtime.Loader;

namespace Engine.Scripting;

/// <summary>
/// The collectible load context of one script runtime. Host assemblies resolve from the default
/// context, so script code sees the same engine and shell types as the host.
/// </summary>
internal sealed class ScriptLoadContext(ScriptRuntime runtime) : AssemblyLoadContext("script", isCollectible: true)
{
    public ScriptRuntime Runtime { get; } = runtime;

    protected override Assembly? Load(AssemblyName assemblyName) => null;
}
