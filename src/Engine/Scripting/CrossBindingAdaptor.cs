namespace Engine.Scripting;

/// <summary>
/// Tells a script runtime how script classes stand in for a host type: the host base class or
/// interfaces they derive from, the class of the host-side wrappers, and the factory of wrappers.
/// </summary>
public abstract class CrossBindingAdaptor
{
    /// <summary>The host base class that script classes derive from, or null when the adaptor stands for interfaces.</summary>
    public virtual Type? BaseHostType => null;

    /// <summary>The host interfaces that script classes implement, when <see cref="BaseHostType"/> is null.</summary>
    public virtual Type[] HostInterfaces => [];

    /// <summary>The class of the wrappers that <see cref="CreateWrapper"/> makes.</summary>
    public abstract Type WrapperType { get; }

    /// <summary>Makes a wrapper bound to the script object and its runtime.</summary>
    public abstract IScriptWrapper CreateWrapper(ScriptRuntime runtime, object instance);

    /// <summary>Whether objects of the script class get their host-side wrappers from this adaptor.</summary>
    public bool StandsFor(Type scriptClass)
    {
        if (BaseHostType is not null) return BaseHostType.IsAssignableFrom(scriptClass);
        foreach (var hostInterface in HostInterfaces)
        {
            if (hostInterface.IsAssignableFrom(scriptClass)) return true;
        }
        return false;
    }
}
