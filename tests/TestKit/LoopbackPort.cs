using System.Net;
using System.Net.Sockets;

namespace TestKit;

/// <summary>Loopback ports for tests.</summary>
public static class LoopbackPort
{
    /// <summary>A port of <paramref name="address"/> (the IPv4 loopback by default) that was free a moment ago: nothing listens on it.</summary>
    public static int Unused(IPAddress? address = null)
    {
        var probe = new TcpListener(address ?? IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
