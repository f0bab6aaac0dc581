using Engine.App;

namespace ZANDREL.Game;

/// <summary>A class with a static constructor that logs, and a method that reads another class's static data.</summary>
public static class Warm
{
    static Warm() => Log.Info("Warm.cctor");

    public static int Touch() => WarmTable.Size;
}
