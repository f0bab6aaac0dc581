using Engine.Loop;
using Engine.Scene;

namespace ZANDREL.Game;

/// <summary>A scene whose builder is script code, as a game registers its scenes.</summary>
public static class Scenes
{
    public const string Arena = "Arena";

    public static void Register() => Player.Current.Scenes.Register(Arena, _ => new Node("ArenaRoot").AddComponent<Probe>());
}
