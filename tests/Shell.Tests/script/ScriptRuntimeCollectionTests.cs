/*
 * Checks that a replaced script runtime's load context can be garbage collected. A helper uses the
 * first runtime and hands back just a weak reference; then a second is loaded, and the messenger
 * and the node that still hold script objects are cleared.
 */
using System.Runtime.CompilerServices;
using Engine.Scene;

namespace Shell.Tests.script;

public sealed class ScriptRuntimeCollectionTests : ScriptHostTest
{
    [Fact]
    public void After_a_second_Init_the_first_load_context_is_collected_once_nothing_holds_it()
    {
        var first = UseFirstRuntime();
        LoadGame();
        ZANDREL.MgrMessenger.Clear();
        EngineObject.Destroy(Node.FindPath("/used"));
        Frame();
        Frame(); // the player drops destroyed components from its lists in the frame after their destruction

        Assert.True(GarbageCollection.Collected(first), "the first load context is still alive");
    }

    /// <summary>
    /// Not inlined, so that its locals are off the stack when the collection is checked.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference UseFirstRuntime()
    {
        var runtime = LoadGame();
        ScriptHost.Instance.StartGame();
        ZANDREL.MgrMessenger.Emit("ScriptGame.Ping");
        var node = new Node("used");
        AddScript(node, "Probe");
        Call(AddScript(node, "Runner"), "Count", 1);
        CallStatic("Json", "Read", CallStatic("Json", "Write", "a", 1));
        Frame();
        Frame();
        return new WeakReference(runtime.LoadContext);
    }
}
