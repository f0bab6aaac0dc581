using Engine.App;
using Engine.Web;

/// <summary>
/// The log of one request asked again and again until it answers (the manifest's retries, a second
/// apart): a failure is logged when its reason differs from the last one, and its repeats are counted
/// into one line when the reason changes or the request answers, never a line a second.
/// </summary>
internal sealed class RepeatedFailureLog
{
    private string? reason;
    private string? lastUrl;
    private int repeats;

    public void Completed(WebRequest request)
    {
        var failure = request.IsNetworkError || request.IsHttpError ? request.Error : null;
        if (failure is not null && failure == reason)
        {
            repeats++;
            lastUrl = request.Url;
            return;
        }
        CountRepeats();
        reason = failure;
        lastUrl = request.Url;
        if (failure is not null) Log.Error($"GET {request.Url} failed: {failure}");
    }

    private void CountRepeats()
    {
        if (repeats > 0) Log.Warning($"GET {lastUrl} failed {repeats} more times the same way: {reason}");
        repeats = 0;
    }
}
