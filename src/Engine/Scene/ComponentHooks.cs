using System.Collections;
using System.Reflection;

namespace Engine.Scene;

/// <summary>The installed <see cref="IComponentHook"/>; without one every component type is the scene's own.</summary>
internal static class ComponentHooks
{
    private static IComponentHook? hook;

    public static void Install(IComponentHook installed) => hook = installed;

    public static bool TryRedirect(MethodInfo definition, Node node, Type componentType, out object? result)
    {
        result = null;
        return hook is not null && hook.TryRedirect(definition, node, componentType, out result);
    }

    public static IEnumerator ToHost(IEnumerator routine) => hook is null ? routine : hook.ToHost(routine);
}
