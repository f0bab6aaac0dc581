namespace ZandrelClient;

/// <summary>How this process runs the frame loop: in a window, or headless for servers and smoke runs.</summary>
internal static class RunMode
{
    /// <summary>The environment variable that selects the headless player when set to "1".</summary>
    public const string HeadlessVariable = "ZANDREL_HEADLESS";

    /// <summary>True when the process runs the frame loop without a window.</summary>
    public static bool IsHeadless => Environment.GetEnvironmentVariable(HeadlessVariable) == "1";
}
