using Engine.App;
using Engine.Loop;

public partial class Preload
{
    /// <summary>
    /// Hands over to the game: loads the cached script assembly into a new script runtime, leaves
    /// exactly one scene-loaded subscription of the host however often this runs, and starts the game.
    /// A signed update's game code is checked against the accepted release statement before it is
    /// decrypted. When the game code cannot be read, is not the signed one, or cannot be decrypted or
    /// loaded, its entry is dropped from the local manifest, so the next launch fetches it again, and the
    /// error goes on. Game code built against a newer shell than this app's ends the update in a final
    /// status, the code kept for a later app.
    /// </summary>
    public void InitScriptHost()
    {
        var host = ScriptHost.Instance;
        try
        {
            host.Init(dllpath, acceptedStatement is null ? null : Stated(ScriptName));
        }
        catch (GameContractException e)
        {
            Stop(NewerGameText, e.Message);
            return;
        }
        catch (Exception e)
        {
            DropScriptFromLocalManifest($"cannot be loaded ({e.GetType().Name}: {e.Message})");
            throw;
        }
        var scenes = Player.Current.Scenes;
        scenes.SceneLoaded -= host.OnSceneStart;
        scenes.SceneLoaded += host.OnSceneStart;
        host.StartGame();
    }

    /// <summary>Drops the game code's entry from the local manifest, so it is fetched again, with an error line giving <paramref name="why"/>.</summary>
    private void DropScriptFromLocalManifest(string why)
    {
        var localinfopath = Path.Combine(cachepath, finfo);
        if (!File.Exists(localinfopath) || ResInfo.FromJson(File.ReadAllText(localinfopath).Trim()) is not { } local) return;
        var script = ScriptName;
        var kept = local.filelist.Where(entry => ManifestEntry.Parse(entry).Name != script).ToList();
        if (kept.Count == local.filelist.Count) return;
        local.filelist = kept;
        local.filecount = kept.Count;
        WriteLocalManifest(localinfopath, local);
        Log.Error($"The game code \"{script}\" {why}; it is dropped from the local manifest and fetched again.");
    }
}
