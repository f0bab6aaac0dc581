/*
 * Creates a singleton's node on demand and destroys it, while the instance reference stays in a
 * static field of each generic base, passed in by ref or value.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Loop;
using Engine.Scene;

namespace ZANDREL;

/// <summary>What the three singleton bases share: making, naming and destroying the instance's node.</summary>
internal static class SingletonNodes
{
    public static T InstanceOf<T>(ref T? instance, bool surviveSceneLoads) where T : Component
    {
        // Covers null as well as an instance already destroyed, so either leads to a new node and
        // overwrites the caller's field.
        if (instance.IsAlive()) return instance;
        var node = new Node();
        instance = node.AddComponent<T>();
        node.Name = typeof(T).Name + node.Id.ToString("X", CultureInfo.InvariantCulture);
        if (surviveSceneLoads) node.SurviveSceneLoads();
        return instance;
    }

    public static void DestroyNodeOf(Component? instance)
    {
        // The caller's field is not cleared here; the bases do that in OnDestroy.
        if (instance.IsAlive()) EngineObject.Destroy(instance.Node);
    }

    public static void DestroyAllNamed<T>() where T : Component
    {
        var pattern = new Regex(Regex.Escape(typeof(T).Name) + "[0-9A-F]{8}", RegexOptions.CultureInvariant);
        foreach (var component in Player.Current.Scenes.FindComponents<T>())
        {
            // The name test spares components of the type on nodes named otherwise.
            if (pattern.IsMatch(component.Node.Name)) EngineObject.Destroy(component);
        }
    }
}
