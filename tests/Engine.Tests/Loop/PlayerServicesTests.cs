/*
 * Creates players one after another, and once one within another's lifetime, then reads the static
 * classes to see whose state they show. Those statics are shared by the whole process, so the
 * class belongs to the collection that runs without parallel tests; a player created elsewhere
 * meanwhile would change the answers. The test instance's temporary directory holds the
 * preferences, the one kind of state here that is meant to outlast a player.
 */
using Engine.App;
using Engine.Audio;
using Engine.Graphics;
using Engine.Graphics.Software;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.Storage;
using Engine.Tests.Storage;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace Engine.Tests.Loop;

/// <summary>The engine's statics read the running player's services, and a player leaves none of its state to the next.</summary>
[Collection(ProcessWide.Name)]
public sealed class PlayerServicesTests : IDisposable
{
    private readonly TempDirectory directory = new();

    public void Dispose() => directory.Dispose();

    [Fact]
    public void The_statics_show_the_services_of_the_running_player()
    {
        var device = new SoftwareDevice();
        var clock = new SettableClock(new DateTimeOffset(2030, 5, 6, 7, 8, 9, TimeSpan.Zero));
        var facts = new ApplicationFacts { Identifier = "com.zandrel.services", Version = "4.5.6", PersistentDataPath = directory.Path, StreamingAssetsPath = directory.Path, Clock = clock };
        using var player = new Player(new HeadlessBackend(new ManualClock(), facts, device));

        player.Screen.SetSize(300, 200);
        player.Step(0.25, 2);

        Assert.Same(device, Rendering.Device);
        Assert.Same(player.Audio, AudioOutput.Current);
        Assert.Same(player.Clipboard, Application.Clipboard);
        Assert.Equal((300, 200), (Screen.Width, Screen.Height));
        // Step(0.25, 2) ran two frames of 0.25 s, hence 0.5 s in all. These values are exact in
        // binary, so they can be compared without a tolerance.
        Assert.Equal((2, 0.5, 0.25f), (Time.FrameCount, Time.SecondsPrecise, Time.DeltaSeconds));
        Assert.Equal(("com.zandrel.services", "4.5.6", directory.Path, directory.Path), (Application.Identifier, Application.Version, Application.PersistentDataPath, Application.StreamingAssetsPath));
        Assert.Same(clock, Application.Clock);
        Preferences.SetString("where", "here");
        // SetString alone must have written the file; no separate save is called.
        Assert.True(File.Exists(Path.Combine(directory.Path, Preferences.FileName)));
    }

    [Fact]
    public void A_new_player_starts_from_nothing_the_last_one_changed()
    {
        using (var first = new Player(new ManualClock(), new ApplicationFacts { PersistentDataPath = directory.Path }))
        {
            first.Screen.SetSize(300, 200);
            first.Step(0.5, 3);
            // These lines move focus, pause, sleep, clipboard and quitting away from their
            // defaults, so a value carried over would be visible in the second player.
            first.Application.SetFocus(false);
            first.Application.SetPaused(true);
            Application.SleepTimeout = SleepTimeout.NeverSleep;
            Application.Clipboard.Text = "copied";
            Preferences.SetString("kept", "on disk");
            Application.Quit();
        }

        // No player is running at this point: disposing the first has already put the statics back
        // to their defaults.
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Assert.Equal(0, Time.FrameCount);
        Assert.False(Application.IsQuitting);

        // Uses the same directory on purpose, so the preference is read back from disk while
        // everything else starts afresh.
        using var second = new Player(new ManualClock(), new ApplicationFacts { PersistentDataPath = directory.Path });
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Assert.Equal((0, 0.0), (Time.FrameCount, Time.SecondsPrecise));
        Assert.Equal((true, false, false), (Application.IsFocused, Application.IsPaused, Application.IsQuitting));
        Assert.Equal(SleepTimeout.SystemSetting, Application.SleepTimeout);
        Assert.Equal("", Application.Clipboard.Text);
        // These facts name no clock, so the system's time provider stands in.
        Assert.Same(TimeProvider.System, Application.Clock);
        Assert.Equal("on disk", Preferences.GetString("kept"));
        second.Step(0.1);
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void A_new_player_has_no_render_target_active_and_is_lent_none_the_last_one_pooled()
    {
        RenderTexture blitted;
        RenderTexture givenBack;
        using (new Player(new ManualClock()))
        {
            // This target is never released and Blit leaves it active, while the other goes back
            // to the pool. Disposing the player thus has to deal with both an active target and a
            // pooled one.
            blitted = RenderTexture.GetTemporary(8, 8);
            Rendering.Blit(new Texture2D(8, 8), blitted);
            givenBack = RenderTexture.GetTemporary(4, 4);
            RenderTexture.ReleaseTemporary(givenBack);
            Assert.Same(blitted, RenderTexture.Active);
        }

        Assert.Null(RenderTexture.Active);
        Assert.True(givenBack.IsDestroyed);
        using var second = new Player(new ManualClock());
        Assert.Null(RenderTexture.Active);
        var lent = RenderTexture.GetTemporary(4, 4);
        Assert.NotSame(givenBack, lent);
        RenderTexture.ReleaseTemporary(lent);
        // A released target of the same size is lent again within one player. Without this check,
        // the NotSame above would also pass for a pool that never reuses anything.
        Assert.Same(lent, RenderTexture.GetTemporary(4, 4));
    }

    [Fact]
    public void A_new_player_sees_no_camera_canvas_event_system_or_dialog_that_the_last_one_left_enabled()
    {
        // Stays undisposed until the test ends, so its components are still enabled when the inner
        // player starts and are hidden by the change of player, not by being destroyed.
        using var first = new Player(new ManualClock());
        var left = new Node("left behind");
        left.AddComponent<Camera>();
        left.AddComponent<Canvas>();
        left.AddComponent<Dialog>();
        Assert.NotNull(Camera.Main);
        // No event system was added by hand; adding the canvas and dialog brings one, and the
        // check on own below shows that it sits on their node.
        Assert.NotNull(EventSystem.Current);
        Assert.NotNull(Dialog.Top);

        using (new Player(new ManualClock()))
        {
            Assert.Null(Camera.Main);
            Assert.Empty(Canvas.RootCanvases);
            Assert.Null(EventSystem.Current);
            Assert.Null(Dialog.Top);

            var own = new Node("own");
            var camera = own.AddComponent<Camera>();
            var canvas = own.AddComponent<Canvas>();
            var dialog = own.AddComponent<Dialog>();
            Assert.Same(camera, Camera.Main);
            Assert.Equal([canvas], Canvas.RootCanvases);
            Assert.Same(own, EventSystem.Current?.Node);
            Assert.Same(dialog, Dialog.Top);
        }
    }
}
