using Engine.Loop.Timing;
using Engine.Scene;

namespace Engine.Tests.Scene;

/// <summary>A behaviour that writes every hook it receives, with the frame number, to a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>Shared by all recorders; the tests that use it run one at a time.</summary>
    public static List<string> Journal { get; } = [];

    public static string NextLabel { get; set; } = "";

    public string Label { get; } = NextLabel;

    private void Write(string hook) => Journal.Add(Label.Length == 0 ? $"{hook}@{Time.FrameCount}" : $"{Label}.{hook}@{Time.FrameCount}");

    protected override void OnCreate() => Write("create");

    protected override void OnStart() => Write("start");

    protected override void OnUpdate() => Write("update");

    protected override void OnEnable() => Write("enable");

    protected override void OnDisable() => Write("disable");

    protected override void OnDestroy() => Write("destroy");

    protected override void OnFocus(bool focused) => Write($"focus:{focused}");

    protected override void OnPause(bool paused) => Write($"pause:{paused}");

    protected override void OnQuit() => Write("quit");
}
