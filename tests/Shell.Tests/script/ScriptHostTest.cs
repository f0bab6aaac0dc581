using System.Reflection;
using Engine.App;
using Engine.Scene;
using Engine.Scripting;

namespace Shell.Tests.script;

/// <summary>Base of the script host's tests: a fresh player, the encrypted test game and the debug log's lines.</summary>
public abstract class ScriptHostTest : PlayerTest
{
    private static readonly MethodInfo AddComponentOfT = typeof(Node).GetMethod(nameof(Node.AddComponent), 1, Type.EmptyTypes)!;
    private static readonly MethodInfo GetComponentOfT = typeof(Node).GetMethod(nameof(Node.GetComponent), 1, Type.EmptyTypes)!;

    protected ScriptHostTest()
    {
        Log.WriteToConsole = false;
        Log.MessageLogged += Record;
        ZANDREL.MgrMessenger.Clear();
    }

    protected ScriptGameFile Game { get; } = new();

    /// <summary>The info lines logged since the test began.</summary>
    protected List<string> Lines { get; } = [];

    protected static ScriptRuntime Runtime => ScriptHost.ADmainInstance;

    /// <summary>Loads the test game into a new runtime through the host.</summary>
    protected ScriptRuntime LoadGame()
    {
        ScriptHost.Instance.Init(Game.Path);
        return Runtime;
    }

    protected static Type ScriptType(string name) => Runtime.GetType("ZANDREL.Game." + name) ?? throw new InvalidOperationException(name);

    /// <summary>Calls <c>node.AddComponent&lt;T&gt;()</c> for a script class, as script code does.</summary>
    protected static object AddScript(Node node, string name) => Generic(AddComponentOfT, node, ScriptType(name))!;

    /// <summary>Calls <c>node.GetComponent&lt;T&gt;()</c> for a script class, as script code does.</summary>
    protected static object? GetScript(Node node, string name) => Generic(GetComponentOfT, node, ScriptType(name));

    /// <summary>Calls a public static method of a script class.</summary>
    protected static object? CallStatic(string type, string method, params object?[] arguments) =>
        Runtime.Invoke(ScriptType(type).GetMethod(method), null, arguments);

    /// <summary>Calls a public instance method of a script object.</summary>
    protected static object? Call(object scriptObject, string method, params object?[] arguments) =>
        Runtime.Invoke(scriptObject.GetType().GetMethod(method), scriptObject, arguments);

    /// <summary>Clears the host's runtime, as at the start of the process.</summary>
    protected static void ForgetRuntime() =>
        typeof(ScriptHost).GetField("runtime", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);

    public override void Dispose()
    {
        Log.MessageLogged -= Record;
        Log.WriteToConsole = true;
        ZANDREL.MgrMessenger.Clear();
        Game.Dispose();
        base.Dispose();
    }

    private static object? Generic(MethodInfo definition, Node node, Type typeArgument) =>
        definition.MakeGenericMethod(typeArgument).Invoke(node, BindingFlags.DoNotWrapExceptions, null, null, null);

    private void Record(LogLevel level, string message)
    {
        if (level == LogLevel.Info) Lines.Add(message);
    }
}
