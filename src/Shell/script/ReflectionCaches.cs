using System.Reflection;
using System.Reflection.Metadata;

/// <summary>
/// The framework's and the host's caches of reflection over types (the JSON serializer's compiled member
/// accessors, type descriptors and the like) keep the types they have seen, and with them the load context
/// of an unloaded game, until something uses the cache again. Each assembly names its own clearing in a
/// <see cref="MetadataUpdateHandlerAttribute"/> for code replaced while it runs; a reload replaces the game's
/// code, so it asks the same handlers to clear everything.
/// </summary>
internal static class ReflectionCaches
{
    public static void Clear()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsCollectible) continue;
            foreach (var handler in assembly.GetCustomAttributes<MetadataUpdateHandlerAttribute>())
            {
                // null: every type, as after an update that names none.
                handler.HandlerType.GetMethod("ClearCache", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, [typeof(Type[])])?.Invoke(null, [null]);
            }
        }
    }
}
