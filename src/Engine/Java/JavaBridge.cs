using System.Collections.Concurrent;
using System.Reflection;
using Engine.App;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Java;

/// <summary>
/// The Java bridge of the desktop player: Java classes are stand-ins registered by full class
/// name, and Java code reaches host code by messages to a method of a named node.
/// </summary>
public static class JavaBridge
{
    private static readonly ConcurrentDictionary<string, IJavaClass> Classes = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the stand-in of the Java class <paramref name="className"/>.</summary>
    public static void Register(string className, IJavaClass implementation)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        Classes[className] = implementation ?? throw new ArgumentNullException(nameof(implementation));
    }

    /// <summary>Removes the stand-in of a class; later handles of it fail to be made.</summary>
    public static void Unregister(string className) => Classes.TryRemove(className, out _);

    internal static IJavaClass Find(string className) =>
        Classes.TryGetValue(className, out var implementation) ? implementation : throw new JavaException($"java.lang.ClassNotFoundException: {className}");

    /// <summary>
    /// Delivers <paramref name="message"/> to the public method <paramref name="methodName"/>(string)
    /// of the components of the active node named <paramref name="nodeName"/>. Safe from any thread:
    /// delivery happens on the main thread, in the frame step that runs posted work.
    /// </summary>
    public static void SendMessage(string nodeName, string methodName, string message)
    {
        ArgumentNullException.ThrowIfNull(nodeName);
        ArgumentNullException.ThrowIfNull(methodName);
        ArgumentNullException.ThrowIfNull(message);
        Player.Current.MainThreadContext.Post(_ => Deliver(nodeName, methodName, message), null);
    }

    private static void Deliver(string nodeName, string methodName, string message)
    {
        var node = FindActive(nodeName);
        var delivered = false;
        foreach (var component in node?.Components.ToArray() ?? [])
        {
            var method = component.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
            if (method is null || component.IsDestroyed) continue;
            delivered = true;
            method.Invoke(component, BindingFlags.DoNotWrapExceptions, binder: null, [message], culture: null);
        }
        if (!delivered) Log.Warning($"SendMessage: no active node \"{nodeName}\" has a method {methodName}(string); the message is dropped.");
    }

    private static Node? FindActive(string name)
    {
        foreach (var scene in Player.Current.Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = FindActive(root, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static Node? FindActive(Node node, string name)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.Name == name) return node;
        foreach (var child in node.Children)
        {
            var found = FindActive(child, name);
            if (found is not null) return found;
        }
        return null;
    }
}
