using System.Numerics;
using Engine.App;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI;
using ZANDREL.ATween;
using ZANDREL.ATween.Core;
using PropertyTween = ZANDREL.ATween.ATween;

namespace Benchmarks;

/// <summary>
/// Memory that live tweens hold: the managed heap after a full collection, with the tweens playing,
/// less the heap with the same nodes (and their opacity components), the runners and the curves but no tweens.
/// </summary>
internal static class TweenMemory
{
    public static void Print(IEnumerable<int> counts)
    {
        Log.WriteToFile = false;
        Console.WriteLine("| live tweens | position: bytes per tween | opacity: bytes per tween |");
        Console.WriteLine("|---|---|---|");
        foreach (var count in counts)
        {
            Console.WriteLine($"| {count:N0} | {BytesPerTween(count, opacity: false):F1} | {BytesPerTween(count, opacity: true):F1} |");
        }
    }

    private static double BytesPerTween(int count, bool opacity)
    {
        using var player = new Player(new ManualClock());
        var nodes = new Node[count];
        for (var i = 0; i < count; i++)
        {
            nodes[i] = new Node("n" + i);
            nodes[i].GetOrAddComponent<OpacityGroup>();
        }

        // One tween played and forgotten first, so the runners, their first pool blocks and the curves exist.
        var warm = new Node("warm");
        PropertyTween.ATMove(warm, Vector3.Zero, Vector3.One, 1f, Ease.EaseInOut);
        PropertyTween.ATAlpha(warm, 0f, 1f, 1f, Ease.InBack);
        player.Step(1.0 / 60);
        PropertyTween.ATStartNew(warm);
        var before = GC.GetTotalMemory(forceFullCollection: true);
        foreach (var node in nodes)
        {
            if (opacity)
            {
                PropertyTween.ATAlpha(node, 0f, 1f, 1f, Ease.InBack);
                PropertyTween.ATAlphaLoopType(node, LoopType.ReverseAndLoop);
            }
            else
            {
                PropertyTween.ATMove(node, Vector3.Zero, new Vector3(100, 50, 0), 1f, Ease.EaseInOut);
                PropertyTween.ATMoveLoopType(node, LoopType.ReverseAndLoop);
            }
        }

        player.Step(1.0 / 60, 2);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(nodes);
        return (after - before) / (double)count;
    }
}
