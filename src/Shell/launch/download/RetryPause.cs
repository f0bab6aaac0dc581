namespace Zandrel.Launch.Download;

/// <summary>
/// The pause before a file that failed its check is asked for again: the set pause, doubled with every
/// failure in a row, at most a minute. A set pause of nothing starts from a tenth of a second, so a
/// server that keeps sending the wrong bytes is not asked in every frame.
/// </summary>
internal static class RetryPause
{
    public const float MostSeconds = 60;

    private const float LeastStartSeconds = Preload.dtimeout;

    /// <summary>The pause after the <paramref name="failures"/>th failed check in a row (from 1).</summary>
    public static float After(int failures, float setPause)
    {
        var start = Math.Max(setPause, LeastStartSeconds);
        return (float)Math.Min(MostSeconds, start * Math.Pow(2, Math.Max(0, failures - 1)));
    }
}
