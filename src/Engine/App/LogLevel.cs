namespace Engine.App;

/// <summary>The weight of a log line.</summary>
public enum LogLevel
{
    /// <summary>Normal progress; written to standard output.</summary>
    Info,
    /// <summary>Something unexpected the app carries on from; written to standard error.</summary>
    Warning,
    /// <summary>A failure; written to standard error.</summary>
    Error,
}
