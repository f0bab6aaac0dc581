using System.Net;
using System.Net.Sockets;

namespace TestKit;

/// <summary>Loopback ports for tests.</summary>
public static class LoopbackPort
{
    /// <summary>A loopback port that was free a moment ago: nothing listens on it.</summary>
    public static int Unused()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
