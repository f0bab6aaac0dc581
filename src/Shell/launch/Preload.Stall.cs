using Engine.UI.Text;

// The line under the progress bar: what a request that has gone quiet waits for (see BodyStall).
public partial class Preload
{
    /// <summary>The line under the progress bar; empty while no request waits.</summary>
    private Label stallLine = null!;

    /// <summary>The text of the line under the progress bar, empty unless a request has gone quiet.</summary>
    internal string StallText => stallLine.Text;

    /// <summary>Raised with every change of the line under the progress bar (empty when it clears).</summary>
    internal event Action<string>? StallChanged;

    /// <summary>Shows <paramref name="notice"/> under the progress bar, or clears the line when it is null.</summary>
    private void ShowStall(string? notice)
    {
        var text = notice ?? "";
        if (stallLine.Text == text) return;
        stallLine.Text = text;
        StallChanged?.Invoke(text);
    }
}
