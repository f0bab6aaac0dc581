using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Engine.Scene;

namespace Engine.Scripting;

public sealed partial class ScriptRuntime
{
    private readonly List<CrossBindingAdaptor> adaptors = [];
    private readonly ConditionalWeakTable<object, IScriptWrapper> wrappers = [];

    /// <summary>The registered cross-binding adaptors, in registration order.</summary>
    public IReadOnlyList<CrossBindingAdaptor> Adaptors => adaptors;

    /// <summary>Registers an adaptor; for a script class, the first registered adaptor that stands for it makes its wrappers.</summary>
    public void RegisterCrossBindingAdaptor(CrossBindingAdaptor adaptor)
    {
        ArgumentNullException.ThrowIfNull(adaptor);
        adaptors.Add(adaptor);
    }

    /// <summary>Makes an object of a script class whose fields exist but whose constructor has not run.</summary>
    public object CreateUninitialized(Type scriptClass)
    {
        if (!IsScriptType(scriptClass)) throw new ArgumentException($"{scriptClass} is not a script class of this runtime.", nameof(scriptClass));
        return RuntimeHelpers.GetUninitializedObject(scriptClass);
    }

    /// <summary>
    /// Links a script object to the wrapper that stands for it: from then on the host receives the
    /// wrapper whenever the object crosses over, and a script component's host members act through
    /// its wrapper component.
    /// </summary>
    public void Link(object scriptObject, IScriptWrapper wrapper)
    {
        ArgumentNullException.ThrowIfNull(scriptObject);
        ArgumentNullException.ThrowIfNull(wrapper);
        wrappers.AddOrUpdate(scriptObject, wrapper);
        if (scriptObject is Component component && wrapper is Component carrier) component.LinkCarrier(carrier);
    }

    /// <summary>The wrapper linked to the script object, or null.</summary>
    public IScriptWrapper? WrapperOf(object scriptObject) => wrappers.TryGetValue(scriptObject, out var wrapper) ? wrapper : null;

    /// <summary>
    /// The object the host receives where it expects <paramref name="hostType"/>: a host object as it
    /// is; for a script object, its linked wrapper, or a new one from the adaptor that stands for its
    /// class (then linked). A script object that no adaptor stands for crosses over as it is.
    /// </summary>
    public object ToHost(object scriptObject, Type hostType)
    {
        ArgumentNullException.ThrowIfNull(scriptObject);
        ArgumentNullException.ThrowIfNull(hostType);
        var scriptClass = scriptObject.GetType();
        if (!IsScriptType(scriptClass)) return scriptObject;
        if (wrappers.TryGetValue(scriptObject, out var linked) && hostType.IsInstanceOfType(linked)) return linked;
        foreach (var adaptor in adaptors)
        {
            if (!hostType.IsAssignableFrom(adaptor.WrapperType) || !adaptor.StandsFor(scriptClass)) continue;
            var wrapper = adaptor.CreateWrapper(this, scriptObject);
            Link(scriptObject, wrapper);
            return wrapper;
        }
        return scriptObject;
    }

    /// <summary>The runtime whose load context holds the type (or a type it is made of), or null for a host type.</summary>
    public static ScriptRuntime? Owning(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsCollectible) return null;
        if (AssemblyLoadContext.GetLoadContext(type.Assembly) is ScriptLoadContext context) return context.Runtime;
        if (type.HasElementType) return Owning(type.GetElementType()!);
        foreach (var argument in type.GenericTypeArguments)
        {
            var owner = Owning(argument);
            if (owner is not null) return owner;
        }
        return null;
    }

    /// <summary>What the host receives for a value typed <typeparamref name="T"/>: see <see cref="ToHost"/>.</summary>
    public static T CrossToHost<T>(T value) where T : class
    {
        var runtime = Owning(value.GetType());
        return runtime is null ? value : (T)runtime.ToHost(value, typeof(T));
    }
}
