using System.Reflection;

namespace Engine.Scripting;

public sealed partial class ScriptRuntime
{
    private readonly Dictionary<MethodInfo, RedirectionHandler> redirections = [];

    /// <summary>
    /// Routes script calls of a host method (for a generic method definition: of every instantiation)
    /// to a handler. The first registration for a method stands; later ones are ignored.
    /// </summary>
    /// <returns>Whether this registration took effect.</returns>
    public bool RegisterRedirection(MethodInfo hostMethod, RedirectionHandler handler)
    {
        ArgumentNullException.ThrowIfNull(hostMethod);
        ArgumentNullException.ThrowIfNull(handler);
        return redirections.TryAdd(hostMethod, handler);
    }

    /// <summary>The handler registered for a host method, or null.</summary>
    public RedirectionHandler? RedirectionOf(MethodInfo hostMethod) => redirections.GetValueOrDefault(hostMethod);

    /// <summary>
    /// Called by a redirectable host generic method: when its type argument belongs to a script runtime
    /// that redirects the method, runs the handler and gives its result.
    /// </summary>
    internal static bool TryRedirect(MethodInfo definition, object receiver, Type typeArgument, out object? result)
    {
        result = null;
        if (!typeArgument.IsCollectible) return false;
        var runtime = Owning(typeArgument);
        var handler = runtime?.RedirectionOf(definition);
        if (handler is null) return false;
        result = handler(runtime!, receiver, [typeArgument]);
        return true;
    }
}
