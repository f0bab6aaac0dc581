using Engine.Web;
using ZANDREL;

namespace Zandrel.Launch.Download;

/// <summary>
/// The bounds every request of the launch code puts on what the resource server sends. They start
/// from the build settings; tests lower them.
/// </summary>
internal static class ResourceLimits
{
    /// <summary>The longest manifest body (a text body) accepted; a longer one is a failed manifest request.</summary>
    public static long ManifestMaxBytes { get; set; } = BuildSettings.ManifestMaxBytes;

    /// <summary>The longest file body accepted; a longer one ends the update as a file that cannot be written.</summary>
    public static long FileMaxBytes { get; set; } = BuildSettings.FileMaxBytes;

    /// <summary>The lowest average body rate; a body below it is stalled, like one that went silent.</summary>
    public static MinimumRate MinimumBodyRate { get; set; } = new(BuildSettings.MinimumBodyRate, TimeSpan.FromSeconds(BuildSettings.MinimumBodyRateSeconds));
}
