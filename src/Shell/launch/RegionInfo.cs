/// <summary>One region of a <see cref="PreConfig"/>, for script code.</summary>
public class RegionInfo
{
    /// <summary>The region's display name.</summary>
    public string? rname;

    /// <summary>The region's resource address.</summary>
    public string? url;

    /// <summary>The region code.</summary>
    public string? rid;
}
