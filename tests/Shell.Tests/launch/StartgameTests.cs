/*
 * Runs Startgame's hook before the first scene loads and, two frames later, checks that the sleep
 * timeout has changed while the open node and its scene are left alone.
 */
using Engine.App;
using Engine.Scene;

namespace Shell.Tests.launch;

public sealed class StartgameTests : PlayerTest
{
    [Fact]
    public void OutsideAnEditorTheHookOnlyKeepsTheScreenAwake()
    {
        // Starts from another value, so that finding NeverSleep later shows a change.
        Application.SleepTimeout = SleepTimeout.SystemSetting;
        var open = new Node("Open");
        Player.AddBeforeFirstSceneLoadHook(Startgame.OnBeforeSceneLoadRuntimeMethod);

        Frame();
        Frame();

        Assert.Equal(SleepTimeout.NeverSleep, Application.SleepTimeout);
        Assert.True(open.ActiveSelf);
        Assert.Same(open.Scene, Player.Scenes.ActiveScene);
        Assert.Empty(Errors);
    }
}
