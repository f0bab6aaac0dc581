using System.Diagnostics.CodeAnalysis;

namespace Engine.Scene;

/// <summary>Liveness test that treats a missing reference and a destroyed object alike.</summary>
public static class Liveness
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? target) => target is not null && !target.IsDestroyed;
}
