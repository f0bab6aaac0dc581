using Engine.App;
using Engine.Scripting;

namespace ZandrelGame;

/// <summary>
/// Where the game server listens: the resource "server.json" ({"ip":"127.0.0.1","port":18481}) that the
/// resource update delivered into the cache directory, so a new address ships like any other resource.
/// </summary>
public sealed class ServerAddress
{
    public const string FileName = "server.json";

    public string ip = "127.0.0.1";
    public int port = 18481;

    public override string ToString() => ip + ":" + port;

    /// <summary>The address in the cache directory's "server.json", or the development default without one.</summary>
    public static ServerAddress Load()
    {
        var path = Path.Combine(Application.PersistentDataPath, Preload.cachesubpath, FileName);
        if (!File.Exists(path)) return new ServerAddress();
        try
        {
            return JsonMapper.ToObject<ServerAddress>(File.ReadAllText(path)) ?? new ServerAddress();
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning($"{FileName} is no address ({e.Message}).");
            return new ServerAddress();
        }
    }
}
