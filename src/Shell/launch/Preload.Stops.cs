using Engine.App;

// How the update routine ends in a final state: always with its reason in the log.
public partial class Preload
{
    private const string RemoteErrorText = "The remote file error, quit app and reload again";

    /// <summary>The final status when the game code was built against a newer shell than this app's.</summary>
    internal const string NewerGameText = "The game needs a newer version of the app, please update it";

    /// <summary>Why the last download could not be written (a full disk, a body over its cap); the update stops on it.</summary>
    private string? downloadWriteFailure;

    /// <summary>Ends the update with <paramref name="status"/> on the loading screen and an error line giving <paramref name="reason"/>.</summary>
    private void Stop(string status, string reason)
    {
        Log.Error($"The update stops at \"{status}\": {reason}.");
        SetStatus(status);
    }

    /// <summary>A manifest entry cut to a length fit for a log line.</summary>
    private static string LogForm(string entry) => entry.Length <= 200 ? entry : $"{entry[..200]}... ({entry.Length - 200:N0} more characters)";
}
