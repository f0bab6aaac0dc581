using System.Globalization;
using System.Net;

namespace GameServer.Frames;

/// <summary>
/// Bounds the server's log however clients behave: lines about one peer address count against that
/// address's budget a minute, and every line against the whole server's. A line past either budget is
/// left out; when a minute with left-out lines ends, one line says how many and who sent the most.
/// Reconnecting does not renew a budget: it belongs to the address, not the connection.
/// </summary>
internal sealed class LogBudget(Action<string> log, Func<double> clock, int perAddress, int perServer)
{
    private const double WindowSeconds = 60;

    private readonly Lock gate = new();
    private readonly Dictionary<IPAddress, int> byAddress = [];
    private readonly Dictionary<IPAddress, int> droppedByAddress = [];
    private double windowStart = clock();
    private int written;
    private int dropped;

    /// <summary>Writes a line about <paramref name="address"/> (null: about the server itself) while both budgets last.</summary>
    public void Write(IPAddress? address, string line)
    {
        string? summary;
        bool allowed;
        lock (gate)
        {
            summary = EndWindowIfDue();
            var ofAddress = address is null ? 0 : byAddress.GetValueOrDefault(address);
            allowed = written < perServer && (address is null || ofAddress < perAddress);
            if (allowed)
            {
                written++;
                if (address is not null) byAddress[address] = ofAddress + 1;
            }
            else
            {
                dropped++;
                if (address is not null) droppedByAddress[address] = droppedByAddress.GetValueOrDefault(address) + 1;
            }
        }
        if (summary is not null) log(summary);
        if (allowed) log(line);
    }

    /// <summary>A writer of lines about <paramref name="address"/>.</summary>
    public Action<string> For(IPAddress? address) => line => Write(address, line);

    /// <summary>Ends the minute when it is over, with its line about what was left out; the server calls it on each pass.</summary>
    public void Tick()
    {
        string? summary;
        lock (gate) summary = EndWindowIfDue();
        if (summary is not null) log(summary);
    }

    private string? EndWindowIfDue()
    {
        var now = clock();
        if (now - windowStart < WindowSeconds) return null;
        string? summary = null;
        if (dropped > 0)
        {
            var most = "";
            if (droppedByAddress.Count > 0)
            {
                var (address, count) = droppedByAddress.MaxBy(entry => entry.Value);
                most = string.Create(CultureInfo.InvariantCulture, $"; most about {address}: {count:N0}");
            }
            summary = string.Create(CultureInfo.InvariantCulture,
                $"log budget: {dropped:N0} lines left out in the last minute{most} (at most {perAddress:N0} a minute per address, {perServer:N0} for the server)");
        }
        windowStart = now;
        written = 0;
        dropped = 0;
        byAddress.Clear();
        droppedByAddress.Clear();
        return summary;
    }
}
