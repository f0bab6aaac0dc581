using System.Collections;
using System.Reflection;

namespace Engine.Scene;

/// <summary>
/// What the scene asks of a layer that loads component types of its own (the scripting layer):
/// whether a component call for one of its types goes to a handler of its own, and what the host
/// receives for a routine it made. The layer installs itself with <see cref="ComponentHooks.Install"/>.
/// </summary>
internal interface IComponentHook
{
    /// <summary>Runs the handler that <paramref name="definition"/> is redirected to for <paramref name="componentType"/>, if any.</summary>
    bool TryRedirect(MethodInfo definition, Node node, Type componentType, out object? result);

    /// <summary>The routine as the host runs it.</summary>
    IEnumerator ToHost(IEnumerator routine);
}
