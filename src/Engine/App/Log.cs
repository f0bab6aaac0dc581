namespace Engine.App;

/// <summary>
/// The debug log: every line goes to the console, to "player.log" in the persistent data
/// directory and to <see cref="MessageLogged"/> listeners. Safe to call from any thread. Each
/// launch starts a new "player.log" and keeps the one before as "player-prev.log"; a file that
/// reaches <see cref="MaxFileBytes"/> ends with a line that says so.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private const string FileName = "player.log";
    private const string PreviousFileName = "player-prev.log";

    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;
    private static bool capped;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Whether lines are echoed to the console (on by default).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Whether lines are appended to "player.log" in the persistent data directory (on by default).</summary>
    public static bool WriteToFile { get; set; } = true;

    /// <summary>The size at which the log file is closed with a last line; later lines reach the console and listeners only. 10 MB unless set.</summary>
    public static long MaxFileBytes { get; set; } = 10_000_000;

    /// <summary>Logs an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error line with the exception's type, message and stack trace.</summary>
    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    /// <summary>Logs a line of <paramref name="level"/>, stamped with the local time: to the console and the log file when they are on, and to the listeners.</summary>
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

    /// <summary>Closes the log file; the next line starts a new one (in the then current directory), as a new launch does.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            filePath = null;
            capped = false;
        }
    }

    private static void AppendToFile(string line)
    {
        var path = Path.Combine(Application.PersistentDataPath, FileName);
        try
        {
            if (file is null || filePath != path)
            {
                if (capped && filePath == path) return;
                file?.Dispose();
                file = StartFile(path);
                filePath = path;
                fileBytes = 0;
                capped = false;
            }
            var bytes = file.Encoding.GetByteCount(line) + file.NewLine.Length;
            if (fileBytes + bytes > MaxFileBytes)
            {
                file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{Tag(LogLevel.Warning)}] The log file reached its cap of {MaxFileBytes:N0} bytes; later lines go to the console only.");
                file.Dispose();
                file = null;
                capped = true;
                return;
            }
            file.WriteLine(line);
            fileBytes += bytes;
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

    /// <summary>A new, empty log file; the last launch's is kept as "player-prev.log".</summary>
    private static StreamWriter StartFile(string path)
    {
        var directory = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(directory);
        if (File.Exists(path)) File.Move(path, Path.Combine(directory, PreviousFileName), overwrite: true);
        return new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
