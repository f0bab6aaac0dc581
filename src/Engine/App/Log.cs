using System.Globalization;
using Engine.Storage;

namespace Engine.App;

/// <summary>
/// The debug log: every line goes to the console, to "player.log" in the log directory (the
/// persistent data directory unless <see cref="FileDirectory"/> is set) and to
/// <see cref="MessageLogged"/> listeners. Safe to call from any thread. Each launch starts a new
/// "player.log" and keeps the one before as "player-prev.log"; a file that reaches
/// <see cref="MaxFileBytes"/> ends with a line that says so. A directory, FIFO or link found at either
/// name is moved aside; a log that cannot be written goes to a fresh file name, else to the console
/// only, and a warning line on the console and in that log says where and why.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private const string FileName = "player.log";
    private const string PreviousFileName = "player-prev.log";

    private static StreamWriter? file;
    private static string? openedIn;
    private static string? pinnedDirectory;
    private static long fileBytes;
    private static int handlingUnhandled;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Whether lines are echoed to the console (on by default).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Whether lines are appended to "player.log" in the log directory (on by default).</summary>
    public static bool WriteToFile { get; set; } = true;

    /// <summary>The size at which the log file is closed with a last line; later lines reach the console and listeners only. 10 MB unless set.</summary>
    public static long MaxFileBytes { get; set; } = 10_000_000;

    /// <summary>
    /// The directory of the log file. Null (the default) follows <see cref="Application.PersistentDataPath"/>;
    /// the app sets its data directory here before anything logs, so no line goes elsewhere. Setting it closes the current file.
    /// </summary>
    public static string? FileDirectory
    {
        get
        {
            lock (Gate) return pinnedDirectory;
        }
        set
        {
            lock (Gate)
            {
                pinnedDirectory = value;
                CloseLocked();
            }
        }
    }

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
        List<string>? notes;
        lock (Gate)
        {
            notes = OpenAndEmitNotesLocked();
            Emit(level, message);
        }
        RaiseNotes(notes);
        MessageLogged?.Invoke(level, message);
    }

    /// <summary>Opens this launch's log file now, unless it is open: the first thing a launch does, so every line lands in it.</summary>
    public static void OpenFile()
    {
        List<string>? notes;
        lock (Gate) notes = OpenAndEmitNotesLocked();
        RaiseNotes(notes);
    }

    /// <summary>
    /// Writes an exception that nothing caught to the log as an error line before the process ends.
    /// Installed once per process; later calls do nothing.
    /// </summary>
    public static void HandleUnhandledExceptions()
    {
        if (Interlocked.Exchange(ref handlingUnhandled, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Error($"Unhandled exception; the app ends: {e.ExceptionObject}");
    }

    /// <summary>Closes the log file; the next line starts a new one (in the then current directory), as a new launch does.</summary>
    public static void CloseFile()
    {
        lock (Gate) CloseLocked();
    }

    /// <summary>Opens the file when it is due and writes the lines that say what was found in the way; those lines, or null when nothing was opened.</summary>
    private static List<string>? OpenAndEmitNotesLocked()
    {
        if (!WriteToFile || OpenIfDue() is not { } notes) return null;
        foreach (var note in notes) Emit(LogLevel.Warning, note);
        return notes;
    }

    // Listeners run outside the lock, so a slow or blocking one never holds up other threads' lines.
    private static void RaiseNotes(List<string>? notes)
    {
        if (notes is null) return;
        foreach (var note in notes) MessageLogged?.Invoke(LogLevel.Warning, note);
    }

    private static void CloseLocked()
    {
        if (file is not null) DisposeQuietly(file);
        file = null;
        openedIn = null;
    }

    /// <summary>Opens the file when none is open for the current directory; the lines that say what was found in the way, or null when nothing was opened.</summary>
    private static List<string>? OpenIfDue()
    {
        var directory = pinnedDirectory ?? Application.PersistentDataPath;
        if (openedIn == directory) return null;
        if (file is not null) DisposeQuietly(file);
        openedIn = directory;
        fileBytes = 0;
        var notes = new List<string>();
        file = StartFile(directory, notes);
        return notes;
    }

    private static void Emit(LogLevel level, string message)
    {
        var line = Stamped(level, message);
        if (WriteToConsole)
        {
            var console = level == LogLevel.Info ? Console.Out : Console.Error;
            console.WriteLine(line);
        }
        if (WriteToFile) AppendToFile(line);
    }

    private static void AppendToFile(string line)
    {
        var current = file;
        if (current is null) return;
        try
        {
            var bytes = current.Encoding.GetByteCount(line) + current.NewLine.Length;
            if (fileBytes + bytes > MaxFileBytes)
            {
                file = null;
                current.WriteLine(Stamped(LogLevel.Warning, $"The log file reached its cap of {MaxFileBytes:N0} bytes; later lines go to the console only."));
                current.Dispose();
                return;
            }
            current.WriteLine(line);
            fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log file that cannot be written must never take the app down: later lines go to a fresh file, else the console.
            var failed = (current.BaseStream as FileStream)?.Name ?? FileName;
            DisposeQuietly(current);
            var notes = new List<string>();
            file = OpenFallback(openedIn ?? Path.GetDirectoryName(failed) ?? "", failed, e.Message, notes);
            fileBytes = 0;
            foreach (var note in notes)
            {
                var noteLine = Stamped(LogLevel.Warning, note);
                if (WriteToConsole) Console.Error.WriteLine(noteLine);
                file?.WriteLine(noteLine);
            }
        }
    }

    /// <summary>A new, empty log file; the last launch's is kept as "player-prev.log". Falls back to a fresh name, else null (the console only), with a note each.</summary>
    private static StreamWriter? StartFile(string directory, List<string> notes)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            foreach (var name in new[] { FileName, PreviousFileName })
            {
                if (OwnedFile.ClearWay(Path.Combine(directory, name)) is { } moved) notes.Add(moved);
            }
            if (File.Exists(path)) File.Move(path, Path.Combine(directory, PreviousFileName), overwrite: true);
            return Create(path, FileMode.Create);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return OpenFallback(directory, path, e.Message, notes);
        }
    }

    private static StreamWriter? OpenFallback(string directory, string failed, string reason, List<string> notes)
    {
        var fresh = Path.Combine(directory, string.Create(CultureInfo.InvariantCulture, $"player-{DateTime.Now:yyyyMMdd-HHmmss}-{Environment.ProcessId}.log"));
        try
        {
            var writer = Create(fresh, FileMode.CreateNew);
            notes.Add($"The log file {failed} cannot be written ({reason}); this launch logs to {fresh}.");
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add($"The log file {failed} cannot be written ({reason}), nor {Path.GetFileName(fresh)} ({e.Message}); this launch logs to the console only.");
            return null;
        }
    }

    private static StreamWriter Create(string path, FileMode mode) =>
        new(new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    private static void DisposeQuietly(StreamWriter writer)
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // Its buffered bytes are what could not be written.
        }
    }

    private static string Stamped(LogLevel level, string message) => $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{Tag(level)}] {message}";

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
