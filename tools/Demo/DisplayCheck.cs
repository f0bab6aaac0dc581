namespace Demo;

/// <summary>Whether a window can be opened here, and what to do when it cannot.</summary>
public static class DisplayCheck
{
    /// <summary>Null where a window can be opened; otherwise what the user should do.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return """
            No display: the demo opens a window, and DISPLAY is not set.
            Run it under a virtual screen, for example:
                xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project tools/Demo
            (Debian and Ubuntu: apt-get install xvfb xauth), or from a desktop session.
            """;
    }
}
