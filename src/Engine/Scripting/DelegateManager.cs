using System.Reflection;

namespace Engine.Scripting;

/// <summary>
/// Bridges script functions to host callbacks. A script function becomes a host callback only
/// through a registered signature: first bridged to the runtime's generic form (an <see cref="Action"/>
/// or <see cref="Func{TResult}"/> of the same argument and result types, with script classes taken as
/// <see cref="object"/>), then, where a specific host callback type is expected, converted by the
/// conversion registered for that type. The no-argument form <see cref="Action"/> is always known.
/// </summary>
public sealed class DelegateManager
{
    private readonly ScriptRuntime runtime;
    private readonly HashSet<Type> forms = [typeof(Action)];
    private readonly Dictionary<Type, Func<Delegate, Delegate>> convertors = [];

    internal DelegateManager(ScriptRuntime runtime) => this.runtime = runtime;

    /// <summary>Lets script functions become <see cref="Action{T1}"/> callbacks.</summary>
    public void RegisterMethodDelegate<T1>() => forms.Add(typeof(Action<T1>));

    /// <summary>Lets script functions become <see cref="Action{T1, T2}"/> callbacks.</summary>
    public void RegisterMethodDelegate<T1, T2>() => forms.Add(typeof(Action<T1, T2>));

    /// <summary>Lets script functions become <see cref="Action{T1, T2, T3}"/> callbacks.</summary>
    public void RegisterMethodDelegate<T1, T2, T3>() => forms.Add(typeof(Action<T1, T2, T3>));

    /// <summary>Lets script functions become <see cref="Func{TResult}"/> callbacks.</summary>
    public void RegisterFunctionDelegate<TResult>() => forms.Add(typeof(Func<TResult>));

    /// <summary>Lets script functions become <see cref="Func{T1, TResult}"/> callbacks.</summary>
    public void RegisterFunctionDelegate<T1, TResult>() => forms.Add(typeof(Func<T1, TResult>));

    /// <summary>Lets script functions become <see cref="Func{T1, T2, TResult}"/> callbacks.</summary>
    public void RegisterFunctionDelegate<T1, T2, TResult>() => forms.Add(typeof(Func<T1, T2, TResult>));

    /// <summary>Lets script functions become <see cref="Func{T1, T2, T3, TResult}"/> callbacks.</summary>
    public void RegisterFunctionDelegate<T1, T2, T3, TResult>() => forms.Add(typeof(Func<T1, T2, T3, TResult>));

    /// <summary>
    /// Registers how a bridged script function becomes a <typeparamref name="TDelegate"/>: the
    /// conversion receives the generic form and returns the host callback.
    /// </summary>
    public void RegisterDelegateConvertor<TDelegate>(Func<Delegate, Delegate> convertor) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(convertor);
        convertors[typeof(TDelegate)] = convertor;
    }

    /// <summary>Whether a generic form (an Action or Func type) has been registered.</summary>
    public bool IsRegistered(Type genericForm) => forms.Contains(genericForm);

    /// <summary>Whether a conversion to the host callback type has been registered.</summary>
    public bool HasConvertor(Type hostCallbackType) => convertors.ContainsKey(hostCallbackType);

    /// <summary>The script function as a <typeparamref name="TDelegate"/>; see <see cref="Convert(Delegate, Type)"/>.</summary>
    public TDelegate Convert<TDelegate>(Delegate function) where TDelegate : Delegate => (TDelegate)Convert(function, typeof(TDelegate));

    /// <summary>
    /// The script function as a host callback of the given type: the function itself when it already
    /// is one, its generic form when that is the type wanted, otherwise the registered conversion of
    /// its generic form.
    /// </summary>
    /// <exception cref="InvalidOperationException">The function's signature, or the conversion to the type, was not registered.</exception>
    public Delegate Convert(Delegate function, Type hostCallbackType)
    {
        ArgumentNullException.ThrowIfNull(function);
        ArgumentNullException.ThrowIfNull(hostCallbackType);
        if (hostCallbackType.IsInstanceOfType(function)) return function;
        var generic = ToGenericForm(function);
        if (hostCallbackType.IsInstanceOfType(generic)) return generic;
        if (convertors.TryGetValue(hostCallbackType, out var convertor)) return convertor(generic);
        throw new InvalidOperationException($"No delegate conversion to {hostCallbackType} is registered with the script runtime.");
    }

    /// <summary>The script function bridged to the runtime's generic form of its signature.</summary>
    /// <exception cref="InvalidOperationException">That signature was not registered.</exception>
    public Delegate ToGenericForm(Delegate function)
    {
        ArgumentNullException.ThrowIfNull(function);
        var invoke = function.GetType().GetMethod(nameof(Action.Invoke))!;
        var parameters = invoke.GetParameters();
        var types = new Type[parameters.Length];
        var scriptTyped = false;
        for (var i = 0; i < parameters.Length; i++) types[i] = AsForm(parameters[i].ParameterType, ref scriptTyped);
        var result = invoke.ReturnType == typeof(void) ? null : AsForm(invoke.ReturnType, ref scriptTyped);
        var form = FormOf(types, result)
            ?? throw new InvalidOperationException($"No delegate bridge for {function.GetType()}: script functions take at most three arguments.");
        if (!forms.Contains(form)) throw new InvalidOperationException($"No delegate bridge is registered for the signature {form} of {function.GetType()}.");
        if (function.GetType() == form) return function;
        return scriptTyped ? ScriptFunctionForwarder.Create(function, form) : invoke.CreateDelegate(form, function);
    }

    private Type AsForm(Type type, ref bool scriptTyped)
    {
        if (!runtime.IsScriptType(type)) return type;
        scriptTyped = true;
        return typeof(object);
    }

    private static Type? FormOf(Type[] arguments, Type? result)
    {
        if (result is null)
        {
            return arguments.Length switch
            {
                0 => typeof(Action),
                1 => typeof(Action<>).MakeGenericType(arguments),
                2 => typeof(Action<,>).MakeGenericType(arguments),
                3 => typeof(Action<,,>).MakeGenericType(arguments),
                _ => null,
            };
        }
        Type[] all = [.. arguments, result];
        return arguments.Length switch
        {
            0 => typeof(Func<>).MakeGenericType(all),
            1 => typeof(Func<,>).MakeGenericType(all),
            2 => typeof(Func<,,>).MakeGenericType(all),
            3 => typeof(Func<,,,>).MakeGenericType(all),
            _ => null,
        };
    }
}
