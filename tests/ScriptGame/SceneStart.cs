using Engine.App;
using ZANDREL.Encrypt.Custom;

namespace ZANDREL;

/// <summary>The game's entry class: the game entry and the per-scene entries of three scenes.</summary>
public static class SceneStart
{
    public static void GameStart()
    {
        Log.Info("GameStart");
        MgrMessenger.On("ScriptGame.Ping", () => Log.Info("Pong " + Version.RegionID + " " + CEncrypt.UMD5("ping")));
    }

    public static void Start_Lobby() => Log.Info("Start_Lobby");

    public static void Start_Battle() => Log.Info("Start_Battle");

    public static void Start_Greeting() => Game.Greeting.Open();
}
