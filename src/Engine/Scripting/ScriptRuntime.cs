using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Engine.Scene;

namespace Engine.Scripting;

/// <summary>
/// A script runtime: script assemblies loaded from memory into a collectible load context of
/// their own and run JIT-compiled. Script code calls public host members directly; the runtime
/// adds what the host needs to treat script classes as its own (lookups by name, wrappers,
/// callback bridges and redirections of host generic methods). A dropped runtime is collected
/// with everything it loaded once nothing refers to it.
/// </summary>
public sealed partial class ScriptRuntime
{
    private const BindingFlags DeclaredMembers =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly ScriptLoadContext context;
    private readonly List<Assembly> assemblies = [];

    /// <summary>Creates an empty runtime with no assembly loaded; from then on the scene hands script classes' component calls to runtimes.</summary>
    public ScriptRuntime()
    {
        ComponentHooks.Install(ScriptComponentHook.Instance);
        context = new ScriptLoadContext(this);
        DelegateManager = new DelegateManager(this);
    }

    /// <summary>The load context that holds this runtime's assemblies.</summary>
    public AssemblyLoadContext LoadContext => context;

    /// <summary>The bridges between script functions and host callback types.</summary>
    public DelegateManager DelegateManager { get; }

    /// <summary>The assemblies loaded so far, in load order.</summary>
    public IReadOnlyList<Assembly> Assemblies => assemblies;

    /// <summary>Loads an assembly image (without debug symbols); a malformed image fails with <see cref="BadImageFormatException"/>.</summary>
    public Assembly LoadAssembly(Stream image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var assembly = context.LoadFromStream(image);
        assemblies.Add(assembly);
        return assembly;
    }

    /// <summary>
    /// Starts unloading the load context: it and everything it loaded are collected once nothing refers
    /// to them any more. Script code of this runtime must not be called afterwards.
    /// </summary>
    public void Unload()
    {
        assemblies.Clear();
        context.Release();
    }

    /// <summary>The script class of the given full name ("Namespace.Class", nested classes with "+"), or null.</summary>
    public Type? GetType(string fullName)
    {
        ArgumentNullException.ThrowIfNull(fullName);
        foreach (var assembly in assemblies)
        {
            var type = assembly.GetType(fullName, throwOnError: false);
            if (type is not null) return type;
        }
        return null;
    }

    /// <summary>Whether the type is a script class of this runtime.</summary>
    public bool IsScriptType(Type? type) => type is not null && type.IsCollectible && AssemblyLoadContext.GetLoadContext(type.Assembly) == context;

    /// <summary>The text form of a script class's name: its namespace-qualified name.</summary>
    public static string FullName(Type scriptClass) => scriptClass.FullName ?? scriptClass.Name;

    /// <summary>
    /// Compiles the class's methods ahead of their first call. No static constructor runs: each still runs
    /// at the class's first use. A name that no loaded class bears does nothing.
    /// </summary>
    public void Prewarm(string fullName)
    {
        var type = GetType(fullName);
        if (type is null) return;
        foreach (var method in type.GetMethods(DeclaredMembers))
        {
            if (method.IsAbstract || method.ContainsGenericParameters) continue;
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
    }

    /// <summary>
    /// Calls a static method without parameters of a script class, by names. A class or method
    /// that does not exist is no error: nothing is called. The method's own errors propagate as they are.
    /// </summary>
    public void InvokeStatic(string typeName, string methodName)
    {
        var type = GetType(typeName);
        if (type is null) return;
        var method = type.GetMethod(methodName, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        Invoke(method, null);
    }

    /// <summary>
    /// Calls a method or constructor (on an existing object for a constructor) and returns its result;
    /// an empty method calls nothing and gives null. Script functions among the arguments are bridged to
    /// the host callback types of the parameters. Errors of the called code propagate unwrapped.
    /// </summary>
    public object? Invoke(MethodBase? method, object? instance, params object?[]? arguments)
    {
        if (method is null) return null;
        if (arguments is { Length: > 0 }) BridgeArguments(method, arguments);
        return method.Invoke(instance, BindingFlags.DoNotWrapExceptions, binder: null, arguments, culture: null);
    }

    /// <summary>
    /// Finds a method of a script class by name and parameter count, searching the class and then its
    /// script base classes (host base classes are not searched); null when there is none.
    /// </summary>
    public MethodInfo? FindMethod(Type scriptClass, string name, int parameterCount) =>
        FindMethod(scriptClass, name, method => method.GetParameters().Length == parameterCount);

    /// <summary>Finds a method of a script class by name alone; see <see cref="FindMethod(Type, string, int)"/>.</summary>
    public MethodInfo? FindMethod(Type scriptClass, string name) => FindMethod(scriptClass, name, static _ => true);

    /// <summary>
    /// The most derived override of a host virtual method in the class's hierarchy (which may be a
    /// host class's own), or null when the class does not have the method.
    /// </summary>
    public static MethodInfo? FindOverride(Type scriptClass, MethodInfo hostVirtual)
    {
        ArgumentNullException.ThrowIfNull(scriptClass);
        ArgumentNullException.ThrowIfNull(hostVirtual);
        var root = hostVirtual.GetBaseDefinition();
        for (var type = scriptClass; type is not null; type = type.BaseType)
        {
            foreach (var method in type.GetMethods(DeclaredMembers))
            {
                if (method.Name == hostVirtual.Name && method.IsVirtual && method.GetBaseDefinition() == root) return method;
            }
        }
        return null;
    }

    private MethodInfo? FindMethod(Type scriptClass, string name, Func<MethodInfo, bool> matches)
    {
        ArgumentNullException.ThrowIfNull(scriptClass);
        ArgumentNullException.ThrowIfNull(name);
        for (var type = scriptClass; IsScriptType(type); type = type!.BaseType)
        {
            foreach (var method in type!.GetMember(name, MemberTypes.Method, DeclaredMembers))
            {
                if (method is MethodInfo info && matches(info)) return info;
            }
        }
        return null;
    }

    private void BridgeArguments(MethodBase method, object?[] arguments)
    {
        var parameters = method.GetParameters();
        for (var i = 0; i < arguments.Length && i < parameters.Length; i++)
        {
            var wanted = parameters[i].ParameterType;
            if (arguments[i] is Delegate function && typeof(Delegate).IsAssignableFrom(wanted) && !wanted.IsInstanceOfType(function))
            {
                arguments[i] = DelegateManager.Convert(function, wanted);
            }
        }
    }
}
