using Engine.App;

namespace TestKit;

/// <summary>The log's lines of one level that an action writes.</summary>
public static class LoggedLines
{
    /// <summary>Runs <paramref name="action"/> and returns the lines of <paramref name="level"/> logged meanwhile, in order.</summary>
    public static List<string> During(LogLevel level, Action action)
    {
        var lines = new List<string>();
        void Record(LogLevel at, string message)
        {
            if (at != level) return;
            lock (lines) lines.Add(message);
        }
        Log.MessageLogged += Record;
        try
        {
            action();
        }
        finally
        {
            Log.MessageLogged -= Record;
        }
        return lines;
    }
}
