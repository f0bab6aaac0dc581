using Engine.App;
using Engine.Loop;
using Engine.Scene;
using ZandrelGame;

namespace ZANDREL;

/// <summary>
/// The entry class the shell calls: GameStart once the game code has loaded, then Start_ followed by
/// the scene's name at every scene load.
/// </summary>
public static class SceneStart
{
    public const string MainScene = "Main";

    /// <summary>Registers the game's scenes and opens the first one.</summary>
    public static void GameStart()
    {
        Log.Info("ZandrelGame starts.");
        Player.Current.Scenes.Register(MainScene, _ => MainScreen.Canvas());
        Player.Current.Scenes.LoadScene(MainScene);
    }

    public static void Start_Main() => MainScreen.Open(Node.FindPath("/Canvas") ?? throw new MissingNodeException("The scene has no node /Canvas."));
}
