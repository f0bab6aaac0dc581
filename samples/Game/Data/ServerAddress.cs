using Engine.App;
using Engine.Scripting;

namespace TargetRush.Data;

/// <summary>
/// Where the game server listens: the resource "server.json" ({"ip":"127.0.0.1","port":18481})
/// that the resource update delivered into the cache directory, so a new address ships like any
/// other resource. Without it the game tries the development default.
/// </summary>
public sealed class ServerAddress
{
    public const string FileName = "server.json";
    public const int DefaultPort = 18481;

    public string ip = "127.0.0.1";
    public int port = DefaultPort;

    public override string ToString() => ip + ":" + port;

    /// <summary>The address in the cache directory's "server.json", or the default when it is missing or unreadable.</summary>
    public static ServerAddress Load()
    {
        var path = Path.Combine(Application.PersistentDataPath, Preload.cachesubpath, FileName);
        if (!File.Exists(path))
        {
            Log.Warning($"No {FileName} in the cache directory; trying the game server at the default address.");
            return new ServerAddress();
        }
        try
        {
            var address = JsonMapper.ToObject<ServerAddress>(File.ReadAllText(path));
            if (address is { ip.Length: > 0, port: > 0 and <= 65535 })
            {
                Log.Info($"Game server {address} (from {FileName}).");
                return address;
            }
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning($"{FileName} is no address ({e.Message}).");
        }
        return new ServerAddress();
    }
}
