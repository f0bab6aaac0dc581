/*
 * Hands out delegates whose effects show in static fields, in the log or in a return value.
 */
using Engine.App;

namespace ZANDREL.Game;

/// <summary>Script functions that the host receives as callbacks.</summary>
public static class Listeners
{
    public static int Clicks;

    /// <summary>
    /// NaN marks that no Slide callback has run; test it with float.IsNaN, since NaN equals
    /// nothing.
    /// </summary>
    public static float LastValue = float.NaN;

    public static Action Click() => () => Clicks++;

    public static Action<float> Slide() => value => LastValue = value;

    public static Action<int> Count() => value => Log.Info("count " + value);

    public static Func<Item, Item, int> ByRank() => (x, y) => x.Rank.CompareTo(y.Rank);

    public static Func<Item, int> RankOf() => item => item.Rank;
}
