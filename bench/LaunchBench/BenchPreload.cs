using System.Collections;
using System.Diagnostics;
using System.Reflection;
using Engine.App;
using Engine.Scene;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace LaunchBench;

/// <summary>
/// The launch component with a minimal status line and bar, running one launch step instead of the
/// whole update; it records when the step ends and quits the app.
/// </summary>
internal sealed class BenchPreload : Preload
{
    /// <summary>The step to run, made from this component.</summary>
    public Func<Preload, IEnumerator> Step { get; set; } = _ => Enumerable.Empty<object>().GetEnumerator();

    /// <summary>Runs before the clock starts (a first request that readies the HTTP client, as the manifest request does in a launch).</summary>
    public Func<IEnumerator>? Prepare { get; set; }

    /// <summary>Ends the measurement early when the status line shows this text (the step may still pause after it).</summary>
    public string? DoneStatus { get; set; }

    public long Started { get; private set; }

    public long Ended { get; private set; }

    /// <summary>Frames the player ran between the step's start and its end.</summary>
    public int Frames { get; private set; }

    private static readonly FieldInfo StallLineField = typeof(Preload).GetField("stallLine", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException(nameof(Preload), "stallLine");

    private int startFrame;

    /// <summary>Resident bytes when the step started.</summary>
    public long ResidentAtStart { get; private set; }

    protected override void OnStart()
    {
        progress = new Node("status", Node).AddComponent<Label>();
        pro = new Node("bar", Node).AddComponent<Image>();
        pnup = new Node("dialog", Node);
        // The loading screen's line for a request gone quiet is bound only by the screen's own start.
        StallLineField.SetValue(this, new Node("stall", Node).AddComponent<Label>());
        sw = new Stopwatch();
        // Seen as the text is set, not in a later frame's update.
        StatusChanged += text =>
        {
            if (Ended == 0 && Started != 0 && DoneStatus is not null && text.Contains(DoneStatus, StringComparison.Ordinal)) Finish();
        };
        cachepath = Path.Combine(Application.PersistentDataPath, cachesubpath);
        dllpath = Path.Combine(cachepath, ResourceFiles.Script);
        StartRoutine(Measure());
    }

    private IEnumerator Measure()
    {
        if (Prepare is not null) yield return StartRoutine(Prepare());
        PeakMemory.Reset();
        ResidentAtStart = PeakMemory.Resident;
        Started = Stopwatch.GetTimestamp();
        startFrame = Engine.Loop.Timing.Time.FrameCount;
        yield return StartRoutine(Step(this));
        if (Ended == 0) Finish();
    }

    private void Finish()
    {
        Ended = Stopwatch.GetTimestamp();
        Frames = Engine.Loop.Timing.Time.FrameCount - startFrame;
        Application.Quit();
    }
}
