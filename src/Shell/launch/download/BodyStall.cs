using System.Globalization;
using Engine.Web;

namespace Zandrel.Launch.Download;

/// <summary>
/// Watches one request from frame to frame for a silence: when no byte has come for
/// <see cref="NoticeSeconds"/> on the frame clock, it says in words what the loading screen waits for
/// and since when, long before the minimum body rate or the idle timeout ends the request.
/// </summary>
internal sealed class BodyStall
{
    /// <summary>Seconds without a byte before the wait is named.</summary>
    public const double NoticeSeconds = 3;

    private long bytesSeen = -1;
    private double quietSince;

    /// <summary>
    /// The words for the wait of <paramref name="request"/> at frame time <paramref name="now"/>, or null while
    /// bytes flow (or the request has ended). The silence counts from the first call and from every new byte.
    /// </summary>
    public string? Notice(WebRequest request, double now)
    {
        var received = request.BytesReceived;
        if (received != bytesSeen)
        {
            bytesSeen = received;
            quietSince = now;
            return null;
        }
        var quiet = now - quietSince;
        if (request.IsDone || quiet < NoticeSeconds) return null;
        var seconds = Math.Floor(quiet).ToString(CultureInfo.InvariantCulture);
        return received == 0 && request.ContentLength is null
            ? $"Waiting for the resource server to answer: no answer for {seconds} s"
            : $"The resource server has stopped sending: no data for {seconds} s";
    }
}
