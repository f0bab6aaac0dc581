using System.Net;
using System.Net.Http.Headers;

namespace Engine.Web;

// Resuming a file body: the validator of the answer that began the file, the rest asked for by range.
public sealed partial class WebRequest
{
    private long resumeOffset;
    private string? resumeValidator;
    private volatile string? validator;
    private long keptBytes;

    /// <summary>
    /// Whether a file body that breaks off part-way (a network error, not an abort, nor a body too large or
    /// unwritable) keeps what arrived in its file, so a later request can resume it. Off unless set.
    /// </summary>
    public bool KeepsPartialBody { get; set; }

    /// <summary>
    /// Digests every body byte written to the target file, carried on from the request before when this one continues
    /// its file (<see cref="ResumeFrom"/>), so the whole file's digest is known without reading it back. Set before <see cref="Send"/>.
    /// </summary>
    public BodyDigest? BodyDigest { get; set; }

    /// <summary>
    /// The answer's validator for a later <see cref="ResumeFrom"/>: its strong entity tag, else its
    /// Last-Modified date; null when it had neither (a weak tag alone does not do for a range).
    /// </summary>
    public string? Validator => validator;

    /// <summary>The body bytes the file already held that this request kept and appended to (0 unless the server answered the range).</summary>
    public long KeptBytes => Interlocked.Read(ref keptBytes);

    /// <summary>True when the server answered the range and the body was appended to the file's first <see cref="KeptBytes"/>.</summary>
    public bool IsResumed => KeptBytes > 0;

    /// <summary>
    /// Asks for the body from <paramref name="offset"/> on (a Range request, If-Range <paramref name="validator"/>):
    /// a 206 answer for exactly that range is appended to the target file's first <paramref name="offset"/> bytes;
    /// a 200 answer (the file changed, or the server sends whole files only) replaces the file. Call after
    /// <see cref="SaveBodyToFile"/> and before <see cref="Send"/>.
    /// </summary>
    public void ResumeFrom(long offset, string validator)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(offset);
        ArgumentException.ThrowIfNullOrEmpty(validator);
        if (fileBody is null) throw new InvalidOperationException("Only a body saved to a file can be resumed.");
        if (sent) throw new InvalidOperationException("A resume is asked for before the request is sent.");
        resumeOffset = offset;
        resumeValidator = validator;
    }

    private void AskForRest(HttpRequestMessage message)
    {
        if (resumeValidator is null) return;
        message.Headers.Range = new RangeHeaderValue(resumeOffset, null);
        message.Headers.TryAddWithoutValidation("If-Range", resumeValidator);
    }

    /// <summary>
    /// Notes the answer's validator and, for the range asked for, how many of the file's bytes it continues;
    /// null when the answer can be taken, else why not (a partial answer for another range).
    /// </summary>
    private string? TakeAnswer(HttpResponseMessage response)
    {
        validator = response.Headers.ETag is { IsWeak: false } tag ? tag.Tag : response.Content.Headers.LastModified?.ToString("R");
        if (response.StatusCode != HttpStatusCode.PartialContent || resumeValidator is null) return null;
        if (response.Content.Headers.ContentRange is not { HasRange: true, From: { } from } || from != resumeOffset)
        {
            return $"the server answered the range from byte {resumeOffset:N0} with {response.Content.Headers.ContentRange}";
        }
        Interlocked.Exchange(ref keptBytes, resumeOffset);
        return null;
    }
}
