using System.Reflection;

namespace ZANDREL;

/// <summary>
/// The build constants compiled into this assembly as assembly metadata (see build/BuildSettings.props).
/// The executable hands the application identity to the platform at start; <see cref="Version"/> reads the rest.
/// </summary>
public static class BuildSettings
{
    /// <summary>The application identifier (package name) of this build.</summary>
    public static string ApplicationId { get; } = Read("Zandrel.ApplicationId");

    /// <summary>The application version name of this build.</summary>
    public static string ApplicationVersion { get; } = Read("Zandrel.ApplicationVersion");

    /// <summary>The region code; a first character "0" marks a development environment.</summary>
    public static string RegionId { get; } = Read("Zandrel.RegionId");

    /// <summary>The default host name of the resource server.</summary>
    public static string ResourceHost { get; } = Read("Zandrel.ResourceHost");

    /// <summary>The source revision tag of the build.</summary>
    public static string BuildTag { get; } = Read("Zandrel.BuildTag");

    /// <summary>The public key that pinned HTTPS requests accept: uppercase hexadecimal of the DER RSA public key.</summary>
    public static string PinnedPublicKey { get; } = Read("Zandrel.PinnedPublicKey");

    /// <summary>The longest manifest body accepted, in bytes.</summary>
    public static long ManifestMaxBytes { get; } = ReadNumber("Zandrel.ManifestMaxBytes");

    /// <summary>The longest resource file body accepted, in bytes.</summary>
    public static long FileMaxBytes { get; } = ReadNumber("Zandrel.FileMaxBytes");

    /// <summary>The lowest average body rate of a resource request, in bytes per second, over <see cref="MinimumBodyRateSeconds"/>.</summary>
    public static long MinimumBodyRate { get; } = ReadNumber("Zandrel.MinimumBodyRate");

    /// <summary>The window, in seconds, over which <see cref="MinimumBodyRate"/> is averaged.</summary>
    public static long MinimumBodyRateSeconds { get; } = ReadNumber("Zandrel.MinimumBodyRateSeconds");

    /// <summary>
    /// The update signing key: base64 of the Ed25519 public key's SubjectPublicKeyInfo DER. Empty, the
    /// default of development builds, means updates are not signed.
    /// </summary>
    public static string UpdatePublicKey { get; } = Read("Zandrel.UpdatePublicKey", optional: true);

    /// <summary>Seconds the download routine waits after each download attempt: 1 unless set.</summary>
    public static float DownloadPauseSeconds { get; } = ReadSeconds("Zandrel.DownloadPauseSeconds");

    /// <summary>
    /// The shell's own update feed: an http(s) URL, or a path below the download root. Empty, the default,
    /// means the new-version dialog's button opens the download page.
    /// </summary>
    public static string ShellFeed { get; } = Read("Zandrel.ShellFeed", optional: true);

    internal static string FileKeySeed { get; } = Read("Zandrel.FileKeySeed");

    private static long ReadNumber(string key) =>
        long.TryParse(Read(key), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new InvalidOperationException($"The setting \"{key}\" must be a whole number, not \"{Read(key)}\".");

    private static float ReadSeconds(string key)
    {
        var text = Read(key);
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds >= 0 && float.IsFinite(seconds)) return seconds;
        throw new InvalidOperationException($"The setting \"{key}\" must be a number of seconds, 0 or more, not \"{text}\".");
    }

    private static string Read(string key, bool optional = false)
    {
        foreach (var metadata in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key == key && !string.IsNullOrEmpty(metadata.Value)) return metadata.Value;
        }
        if (optional) return "";
        throw new InvalidOperationException($"The shell was built without the setting \"{key}\".");
    }
}
