/*
 * Carries how a transfer ended as a kind, a status and an error text that is null only after
 * success; the factory methods pair each kind with the values that belong to it.
 */
namespace Engine.Web;

internal enum OutcomeKind
{
    Success,
    NetworkError,
    HttpError,
    TooLarge,
    WriteError,
}

/// <summary>How a transfer ended, handed from the transfer thread to the main thread.</summary>
internal readonly record struct Outcome(OutcomeKind Kind, int StatusCode, string? Error)
{
    public static Outcome Success(int status) => new(OutcomeKind.Success, status, null);

    /// <summary>
    /// Reports status 0 even when a response head had already arrived, as with a stalled body.
    /// </summary>
    public static Outcome Network(string error) => new(OutcomeKind.NetworkError, 0, error);

    public static Outcome Http(int status) => new(OutcomeKind.HttpError, status, $"HTTP {status}");

    public static Outcome TooLarge(int status, string error) => new(OutcomeKind.TooLarge, status, error);

    public static Outcome CannotWrite(int status, string error) => new(OutcomeKind.WriteError, status, error);
}
