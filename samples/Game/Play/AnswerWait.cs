using System.Globalization;

namespace TargetRush.Play;

/// <summary>
/// One wait for the game server's answer, timed on the frame clock from <paramref name="since"/>: for its
/// first seconds it shows <paramref name="firstText"/>, then what it waits for, for how long, and when it gives up.
/// </summary>
public sealed class AnswerWait(string waitingFor, string firstText, float limitSeconds, double since)
{
    /// <summary>Seconds without an answer before the wait is named.</summary>
    public const double NoticeSeconds = 2;

    /// <summary>Seconds after which the wait gives up.</summary>
    public float LimitSeconds => limitSeconds;

    /// <summary>Whether the wait has lasted its limit at frame time <paramref name="now"/>.</summary>
    public bool IsOver(double now) => now - since >= limitSeconds;

    /// <summary>The words for the wait at frame time <paramref name="now"/>.</summary>
    public string Text(double now)
    {
        var waited = Math.Floor(now - since);
        if (waited < NoticeSeconds) return firstText;
        return string.Create(CultureInfo.InvariantCulture, $"{waitingFor}: no answer for {waited} s, giving up after {limitSeconds} s");
    }
}
