namespace Engine.App;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
