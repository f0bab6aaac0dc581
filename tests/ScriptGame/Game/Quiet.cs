using Engine.Scene;

namespace ZANDREL.Game;

/// <summary>A script component without hooks; its host members act through its wrapper.</summary>
public class Quiet : Behaviour
{
}
