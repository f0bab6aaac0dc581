namespace Platform.Social;

/// <summary>Called when the social-network service has finished its initialisation.</summary>
public delegate void InitDelegate();
