using Version = ZANDREL.Version;

namespace TestKit;

/// <summary>The build identity (resource host, region, resource and data versions) a test changes, put back on dispose.</summary>
public static class BuildIdentity
{
    /// <summary>Keeps the identity as it is now, for the test to change.</summary>
    public static ValueScope Keep() => new ValueScope()
        .Keep(() => Version.HostName, value => Version.HostName = value)
        .Keep(() => Version.RegionID, value => Version.RegionID = value)
        .Keep(() => Version.resver, value => Version.resver = value)
        .Keep(() => Version.dver, value => Version.dver = value);

    /// <summary>Points the build at a resource host and region.</summary>
    public static ValueScope PointAt(string hostName, string regionId)
    {
        var scope = Keep();
        Version.HostName = hostName;
        Version.RegionID = regionId;
        return scope;
    }
}
