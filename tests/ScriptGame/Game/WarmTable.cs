using Engine.App;

namespace ZANDREL.Game;

/// <summary>A class with only a static initializer, which logs when it runs.</summary>
public static class WarmTable
{
    public static readonly int Size = Measure();

    private static int Measure()
    {
        Log.Info("WarmTable.init");
        return 3;
    }
}
