using System.Collections;
using System.Reflection;
using Engine.Scene;

namespace Engine.Scripting;

/// <summary>The scene's hook into script runtimes: redirected component calls of script classes, and script routines handed to the host.</summary>
internal sealed class ScriptComponentHook : IComponentHook
{
    public static ScriptComponentHook Instance { get; } = new();

    public bool TryRedirect(MethodInfo definition, Node node, Type componentType, out object? result) =>
        ScriptRuntime.TryRedirect(definition, node, componentType, out result);

    public IEnumerator ToHost(IEnumerator routine) => ScriptRuntime.CrossToHost(routine);
}
