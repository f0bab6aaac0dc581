namespace Release.Install;

/// <summary>
/// How vpk packs one system's publish: the directive for a system other than this one ("[win]"), the
/// main executable, the icon, and the install forms it makes beside the full and delta packages.
/// </summary>
internal sealed record InstallForm(string Directive, string MainExecutable, string Icon, string Forms)
{
    /// <summary>The form of <paramref name="target"/>; null when vpk cannot pack it on this system (macOS packages are made on a Mac).</summary>
    public static InstallForm? For(ReleaseTarget target)
    {
        var rid = target.RuntimeIdentifier;
        if (rid.StartsWith("linux", StringComparison.Ordinal)) return new(OperatingSystem.IsLinux() ? "" : "[linux]", "ZandrelClient", "icon.png", "an AppImage with its desktop entry and icon");
        if (rid.StartsWith("win", StringComparison.Ordinal)) return new(OperatingSystem.IsWindows() ? "" : "[win]", "ZandrelClient.exe", "icon.ico", "Setup.exe (Start-menu and desktop entries, an uninstaller) and a portable zip");
        return OperatingSystem.IsMacOS() ? new("", "ZandrelClient", "icon.icns", "the .app in a zip and a .pkg installer") : null;
    }
}
