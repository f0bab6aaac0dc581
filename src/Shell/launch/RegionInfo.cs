/// <summary>One region of a <see cref="PreConfig"/>, for script code.</summary>
public class RegionInfo
{
    public string? rname;

    public string? url;

    public string? rid;
}
