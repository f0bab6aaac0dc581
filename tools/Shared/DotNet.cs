namespace Tools;

/// <summary>The dotnet host that runs this process, for the builds and the app.</summary>
internal static class DotNet
{
    public static string Host => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
}
