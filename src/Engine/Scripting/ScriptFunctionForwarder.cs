/*
 * Create picks the private method matching the form's parameter count, closes it over the form's
 * type arguments and binds it to a new forwarder. Each call then boxes its arguments into an array
 * that Call hands to the function by reflection.
 */
using System.Reflection;

namespace Engine.Scripting;

/// <summary>
/// The generic form of a script function whose signature names script classes: the form takes
/// <see cref="object"/> where the function takes a script class, and forwards each call to it.
/// </summary>
internal sealed class ScriptFunctionForwarder
{
    private readonly Delegate function;
    private readonly MethodInfo invoke;

    private ScriptFunctionForwarder(Delegate function)
    {
        this.function = function;
        invoke = function.GetType().GetMethod(nameof(Action.Invoke))!;
    }

    public static Delegate Create(Delegate function, Type form)
    {
        var forwarder = new ScriptFunctionForwarder(function);
        var arguments = form.GetGenericArguments();
        var isAction = form.Name.StartsWith("Action", StringComparison.Ordinal);
        // A Func's last type argument is its result and is not counted: a Func of object and bool
        // gives Func1, an Action of object and int gives Action2.
        var name = (isAction ? "Action" : "Func") + (isAction ? arguments.Length : arguments.Length - 1);
        var method = typeof(ScriptFunctionForwarder).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!;
        return method.MakeGenericMethod(arguments).CreateDelegate(form, forwarder);
    }

    /// <summary>
    /// Argument types are checked only here, at run time; exceptions thrown by the function reach
    /// the caller unwrapped.
    /// </summary>
    private object? Call(params object?[] arguments) =>
        invoke.Invoke(function, BindingFlags.DoNotWrapExceptions, binder: null, arguments, culture: null);

    private void Action1<T1>(T1 a) => Call(a);

    private void Action2<T1, T2>(T1 a, T2 b) => Call(a, b);

    private void Action3<T1, T2, T3>(T1 a, T2 b, T3 c) => Call(a, b, c);

    private TResult Func0<TResult>() => (TResult)Call()!;

    private TResult Func1<T1, TResult>(T1 a) => (TResult)Call(a)!;

    private TResult Func2<T1, T2, TResult>(T1 a, T2 b) => (TResult)Call(a, b)!;

    private TResult Func3<T1, T2, T3, TResult>(T1 a, T2 b, T3 c) => (TResult)Call(a, b, c)!;
}
