/// <summary>A region list record for script code; the shell itself does not read it.</summary>
public class PreConfig
{
    /// <summary>The newest app version; an older app shows the new-version dialog.</summary>
    public string version = "";

    /// <summary>The regions, each with its resource address.</summary>
    public List<RegionInfo> regionlist = [];
}
