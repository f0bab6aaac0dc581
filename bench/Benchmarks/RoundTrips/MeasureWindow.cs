namespace Benchmarks.RoundTrips;

/// <summary>The phases of one run, shared with its clients: warming up, measuring, over.</summary>
internal sealed class MeasureWindow
{
    private volatile int phase;

    public bool IsOpen => phase == 1;

    public bool IsOver => phase == 2;

    public void Open() => phase = 1;

    public void Close() => phase = 2;
}
