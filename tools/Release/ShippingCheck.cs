namespace Release;

/// <summary>
/// The shipping check of the build settings (build/Shipping.targets), run alone once before the
/// publishes with the release's properties, so a setting that cannot ship fails the release in
/// seconds, named in the check's errors. Each publish then builds with -p:Shipping=true.
/// </summary>
public static class ShippingCheck
{
    public const string DevelopmentWarning =
        "warning: --development: building with the development seeds and keys (whatever is set, unchecked): not for players.";

    /// <summary>Throws when the check refuses a setting; its errors, one a setting, are on the console.</summary>
    public static void Run(string repository, IReadOnlyDictionary<string, string> properties)
    {
        string[] arguments =
        [
            "msbuild", Path.Combine(repository, "src", "Shell", "Shell.csproj"), "-t:CheckShippingSettings",
            "-nologo", "-v:q", "-clp:NoSummary", MSBuildCommand.Property("Shipping", "true"),
            .. properties.Select(p => MSBuildCommand.Property(p.Key, p.Value)),
        ];
        if (MSBuildCommand.Run(arguments) != 0)
        {
            throw new InvalidOperationException("The build settings cannot ship (the errors above name them); --development builds with the development values, not for players.");
        }
    }
}
