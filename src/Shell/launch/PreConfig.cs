/// <summary>A region list record for script code; the shell itself does not read it.</summary>
public class PreConfig
{
    public string version = "";

    public List<RegionInfo> regionlist = [];
}
