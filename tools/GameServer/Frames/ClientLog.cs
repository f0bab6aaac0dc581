using System.Globalization;

namespace GameServer.Frames;

/// <summary>
/// The log lines about what one client sends: at most a budget of them per connection, so a client
/// that floods the server cannot flood its log. The close line, always written, says how many were left out.
/// </summary>
internal sealed class ClientLog(int number, Action<string> log, int budget)
{
    private int written;

    /// <summary>Lines left out since the budget was spent.</summary>
    public int LeftOut => Math.Max(0, Volatile.Read(ref written) - budget);

    /// <summary>Writes "#number text" while the budget lasts; client values in <paramref name="text"/> must be escaped already.</summary>
    public void Write(string text)
    {
        var n = Interlocked.Increment(ref written);
        if (n <= budget) log($"#{number} {text}");
        else if (n == budget + 1) log($"#{number} reached its limit of log lines; further lines about what it sends are left out");
    }

    /// <summary>The note on the close line: the number of lines left out, or nothing.</summary>
    public string LeftOutNote => LeftOut == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $" ({LeftOut:N0} lines left out)");
}
