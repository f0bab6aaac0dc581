using System.Reflection;
using Engine.Scene;
using Engine.Scripting;

public sealed partial class ScriptHost
{
    private static void SetupAddComponentRedirection(ScriptRuntime runtime) =>
        RedirectGenericNodeMethods(runtime, nameof(Node.AddComponent), AddComponent);

    private static void SetupGetComponentRedirection(ScriptRuntime runtime) =>
        RedirectGenericNodeMethods(runtime, nameof(Node.GetComponent), GetComponent);

    private static void RedirectGenericNodeMethods(ScriptRuntime runtime, string name, RedirectionHandler handler)
    {
        foreach (var method in typeof(Node).GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name == name && method.IsGenericMethodDefinition && method.GetGenericArguments().Length == 1)
            {
                runtime.RegisterRedirection(method, handler);
            }
        }
    }

    /// <summary>
    /// Adds a component: a host type with the node's own operation; a script class as a script object
    /// standing on the node through a <see cref="ComponentAdapter.Adaptor"/>, constructed and started
    /// (creation, pending enable and first-frame hooks) before this returns the script object.
    /// </summary>
    private static object? AddComponent(ScriptRuntime runtime, object? receiver, Type[] typeArguments)
    {
        var node = ReceivingNode(receiver);
        var type = typeArguments[0];
        if (!runtime.IsScriptType(type)) return node.AddComponent(type);

        var scriptObject = runtime.CreateUninitialized(type);
        var wrapper = node.AddComponent<ComponentAdapter.Adaptor>();
        wrapper.Instance = scriptObject;
        wrapper.Runtime = runtime;
        runtime.Link(scriptObject, wrapper);
        runtime.Invoke(type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes), scriptObject);
        runtime.Invoke(runtime.FindMethod(type, ComponentAdapter.CreateHook, 0), scriptObject);
        wrapper.RunPendingEnable();
        runtime.Invoke(runtime.FindMethod(type, ComponentAdapter.StartHook, 0), scriptObject);
        wrapper.BindUpdate(runtime.FindMethod(type, ComponentAdapter.UpdateHook, 0));
        return scriptObject;
    }

    /// <summary>
    /// Finds a component: a host type with the node's own operation; a script class as the script object
    /// of the first wrapper whose object is of exactly that class, or null.
    /// </summary>
    private static object? GetComponent(ScriptRuntime runtime, object? receiver, Type[] typeArguments)
    {
        var node = ReceivingNode(receiver);
        var type = typeArguments[0];
        if (!runtime.IsScriptType(type)) return node.GetComponent(type);
        foreach (var wrapper in node.GetComponents<ComponentAdapter.Adaptor>())
        {
            if (wrapper.Instance is { } scriptObject && scriptObject.GetType() == type) return scriptObject;
        }
        return null;
    }

    private static Node ReceivingNode(object? receiver) =>
        receiver is Node node && node.IsAlive() ? node : throw new NullReferenceException("The receiving node is empty or destroyed.");
}
