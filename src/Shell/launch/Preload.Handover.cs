using Engine.App;

public partial class Preload
{
    /// <summary>
    /// The hand-over to the script host, the last step of the update routine. Until the script
    /// host is part of the shell it only reports that the resources are in place.
    /// </summary>
    public void InitScriptHost() => Log.Info($"InitScriptHost: the resources are ready in {cachepath}; no script host is present to take over.");
}
