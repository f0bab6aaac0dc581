using System.Globalization;
using System.Text.Json;

namespace Pack;

/// <summary>
/// Where the game's players connect: the resource "server.json" ({"ip":"HOST","port":PORT}) that the
/// game reads from the cache directory after the update.
/// </summary>
public sealed record GameServerAddress(string Host, int Port)
{
    public const string FileName = "server.json";

    /// <summary>HOST:PORT, as --server takes it; null when the text is not of that form.</summary>
    public static GameServerAddress? Parse(string text)
    {
        var split = text.LastIndexOf(':');
        if (split <= 0 || !int.TryParse(text.AsSpan(split + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)) return null;
        var host = text[..split];
        return IsHost(host) && port is > 0 and <= 65535 ? new GameServerAddress(host, port) : null;
    }

    /// <summary>The address in a "server.json" file; a file that holds no address stops the packing.</summary>
    public static GameServerAddress Read(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("ip", out var ip) && ip.ValueKind == JsonValueKind.String && ip.GetString() is { } host && IsHost(host)
                && root.TryGetProperty("port", out var port) && port.TryGetInt32(out var number) && number is > 0 and <= 65535)
            {
                return new GameServerAddress(host, number);
            }
        }
        catch (JsonException e)
        {
            throw new PackException($"{path} is not JSON ({e.Message}); it must hold the game server's address: {{\"ip\":\"HOST\",\"port\":PORT}}.");
        }
        catch (InvalidOperationException)
        {
            // A port that is not a number falls through to the message below.
        }
        throw new PackException($"{path} holds no game server address: it must be {{\"ip\":\"HOST\",\"port\":PORT}} with a port from 1 to 65535.");
    }

    public string ToJson() => $"{{\"ip\":{JsonSerializer.Serialize(Host)},\"port\":{Port.ToString(CultureInfo.InvariantCulture)}}}\n";

    public override string ToString() => Host + ":" + Port.ToString(CultureInfo.InvariantCulture);

    private static bool IsHost(string host) =>
        host.Length is > 0 and <= 253 && host.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':' or '[' or ']');
}
