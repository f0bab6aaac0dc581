namespace Release;

/// <summary>
/// Whether a release is built with key seeds of its own: then the build runs with -p:Shipping=true,
/// which refuses the development values of build/BuildSettings.props. Without seeds of its own the
/// release is a development build, and says so.
/// </summary>
public static class ShippingCheck
{
    private static readonly (string Property, string Variable)[] Seeds =
    [
        ("ZandrelFileKeySeed", "ZANDREL_FILE_KEY_SEED"),
        ("ZandrelPacketKeySeed", "ZANDREL_PACKET_KEY_SEED"),
    ];

    /// <summary>True when every seed is given, as a property or in the environment.</summary>
    public static bool HasOwnSeeds(IReadOnlyDictionary<string, string> properties) =>
        Seeds.All(seed => properties.ContainsKey(seed.Property) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(seed.Variable)));

    public static string DevelopmentWarning =>
        $"warning: no key seeds of this release ({string.Join(", ", Seeds.Select(s => s.Variable))}): building with the development seeds, not for players.";
}
