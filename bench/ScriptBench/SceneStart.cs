using Engine.Scene;
using ZANDREL.Bench;

namespace ZANDREL;

/// <summary>The entry class: spawns the benchmarks' script components, one per new root node.</summary>
public static class SceneStart
{
    /// <summary>Number of nodes each spawn entry creates.</summary>
    public const int Count = 10_000;

    public static void GameStart()
    {
    }

    public static void SpawnTurners()
    {
        for (var i = 0; i < Count; i++) new Node("Turner").AddComponent<Turner>();
    }

    public static void SpawnCounters()
    {
        for (var i = 0; i < Count; i++) new Node("Counter").AddComponent<Counter>();
    }
}
