/*
 * Writes one log line from the constructor and from each overridden hook, so the log shows which
 * hooks ran and in what order. The focus and pause hooks add their argument, which logs as True or
 * False.
 */
using Engine.App;
using Engine.Scene;

namespace ZANDREL.Game;

/// <summary>A script component that logs every hook it receives.</summary>
public class Probe : Behaviour
{
    public Probe() => Log.Info("Probe.ctor");

    protected override void OnCreate() => Log.Info("Probe.OnCreate");

    protected override void OnEnable() => Log.Info("Probe.OnEnable");

    protected override void OnStart() => Log.Info("Probe.OnStart");

    protected override void OnUpdate() => Log.Info("Probe.OnUpdate");

    protected override void OnDisable() => Log.Info("Probe.OnDisable");

    protected override void OnDestroy() => Log.Info("Probe.OnDestroy");

    protected override void OnFocus(bool focused) => Log.Info("Probe.OnFocus " + focused);

    protected override void OnPause(bool paused) => Log.Info("Probe.OnPause " + paused);

    protected override void OnQuit() => Log.Info("Probe.OnQuit");
}
