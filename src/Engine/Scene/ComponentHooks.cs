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
        // The hooked layer's types live in collectible load contexts; the scene's own never do, and
        // they are the common case of every AddComponent and GetComponent, so they take no call.
        return componentType.IsCollectible && hook is not null && hook.TryRedirect(definition, node, componentType, out result);
    }

    public static IEnumerator ToHost(IEnumerator routine) => hook is null ? routine : hook.ToHost(routine);
}
