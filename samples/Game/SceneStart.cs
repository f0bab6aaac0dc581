using Engine.App;
using Engine.Loop;
using Engine.Scene;
using TargetRush.Lobby;
using TargetRush.Play;

namespace ZANDREL;

/// <summary>The entry class the shell calls: the game entry and one entry per scene.</summary>
public static class SceneStart
{
    public const string LobbyScene = "Lobby";
    public const string PlayScene = "Play";

    /// <summary>Registers the game's scenes, each an empty canvas its entry fills, and opens the lobby.</summary>
    public static void GameStart()
    {
        Log.Info("Target Rush starts.");
        var scenes = Player.Current.Scenes;
        scenes.Register(LobbyScene, _ => TargetRush.Ui.Widgets.Canvas());
        scenes.Register(PlayScene, _ => TargetRush.Ui.Widgets.Canvas());
        scenes.LoadScene(LobbyScene);
    }

    public static void Start_Lobby() => LobbyScreen.Open(Canvas());

    public static void Start_Play() => PlayScreen.Open(Canvas());

    private static Node Canvas() => Node.FindPath("/Canvas") ?? throw new MissingNodeException("The scene has no node /Canvas.");
}
