using Engine.App;
using Engine.Loop;

/// <summary>The launch hook: runs once per process, before the first scene loads.</summary>
public class Startgame
{
    /// <summary>Window handle; kept for script code, the shell neither reads nor sets it.</summary>
    public static nint hWnd;

    /// <summary>Window title; kept for script code, the shell neither reads nor sets it.</summary>
    public static string sTitle = "";

    /// <summary>
    /// Keeps the screen awake. Inside a development editor it also deactivates the open scene's
    /// roots and loads "PreLoading", so a launch always starts on the loading screen.
    /// </summary>
    public static void OnBeforeSceneLoadRuntimeMethod()
    {
        Application.SleepTimeout = SleepTimeout.NeverSleep;
        if (!Application.IsEditor) return;

        var scenes = Player.Current.Scenes;
        foreach (var root in scenes.ActiveScene.GetRootNodes()) root.SetActive(false);
        scenes.LoadScene(LoadingScreen.SceneName);
    }
}
