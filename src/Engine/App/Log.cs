namespace Engine.App;

/// <summary>
/// The debug log: every line goes to the console, to "player.log" in the persistent data
/// directory and to <see cref="MessageLogged"/> listeners. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static StreamWriter? file;
    private static string? filePath;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Whether lines are echoed to the console (on by default).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Whether lines are appended to "player.log" in the persistent data directory (on by default).</summary>
    public static bool WriteToFile { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error line with the exception's type, message and stack trace.</summary>
    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{Tag(level)}] {message}";
        lock (Gate)
        {
            if (WriteToConsole)
            {
                var console = level == LogLevel.Info ? Console.Out : Console.Error;
                console.WriteLine(line);
            }
            if (WriteToFile) AppendToFile(line);
        }
        MessageLogged?.Invoke(level, message);
    }

    /// <summary>Closes the log file; the next line opens it again (in the then current directory).</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            filePath = null;
        }
    }

    private static void AppendToFile(string line)
    {
        var path = Path.Combine(Application.PersistentDataPath, "player.log");
        try
        {
            if (file is null || filePath != path)
            {
                file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                filePath = path;
            }
            file.WriteLine(line);
        }
        catch (IOException)
        {
            // A log file that cannot be written must never take the app down; the console still has the line.
            file = null;
            filePath = null;
        }
        catch (UnauthorizedAccessException)
        {
            file = null;
            filePath = null;
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
