namespace Platform.Social;

/// <summary>Called when the social-network service hides the app (false) or shows it again (true).</summary>
public delegate void HideAppDelegate(bool isAppShown);
