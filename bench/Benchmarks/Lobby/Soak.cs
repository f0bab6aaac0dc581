namespace Benchmarks.Lobby;

/// <summary>What the two lobby soaks share: the dialogs a round opens and closes, and a least-squares slope.</summary>
internal static class Soak
{
    public const int FramesPerSecond = 60;
    public const int SteadyFromMinute = 10;

    /// <summary>The button that opens each dialog and the one that closes it.</summary>
    public static readonly (string Open, string Close)[] Dialogs =
    [
        ("/Canvas/Settings", "/Canvas/SettingsDialog/dlg/Close"),
        ("/Canvas/Shop", "/Canvas/ShopDialog/dlg/Close"),
        ("/Canvas/QR", "/Canvas/QrDialog/dlg/Close"),
    ];

    /// <summary>The slope of <paramref name="y"/> over <paramref name="x"/>; not a number for fewer than two samples.</summary>
    public static double Slope<T>(IReadOnlyList<T> samples, Func<T, double> x, Func<T, double> y)
    {
        if (samples.Count < 2) return double.NaN;
        var meanX = samples.Average(x);
        var meanY = samples.Average(y);
        return samples.Sum(s => (x(s) - meanX) * (y(s) - meanY)) / samples.Sum(s => (x(s) - meanX) * (x(s) - meanX));
    }
}
