using Engine.Loop;

public partial class Preload
{
    /// <summary>
    /// Hands over to the game: loads the cached script assembly into a new script runtime, leaves
    /// exactly one scene-loaded subscription of the host however often this runs, and starts the game.
    /// </summary>
    public void InitScriptHost()
    {
        var host = ScriptHost.Instance;
        host.Init(dllpath);
        var scenes = Player.Current.Scenes;
        scenes.SceneLoaded -= host.OnSceneStart;
        scenes.SceneLoaded += host.OnSceneStart;
        host.StartGame();
    }
}
