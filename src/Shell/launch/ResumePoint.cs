using Engine.Web;

/// <summary>Where a download that broke off goes on: the bytes its file holds and the validator of the answer that began it.</summary>
internal readonly record struct ResumePoint(long Offset, string Validator)
{
    /// <summary>
    /// The point the next attempt resumes from after <paramref name="attempt"/> (whose file is <paramref name="path"/>),
    /// or null to fetch the whole file: only a body that broke off (a network error) with bytes in its file, from an
    /// answer that named a validator, and short of <paramref name="wholeLength"/> when that is known, is continued.
    /// An attempt that added nothing keeps the point it started from. A part kept that cannot be continued is
    /// removed, so no torn body waits at the target.
    /// </summary>
    public static ResumePoint? After(WebRequest attempt, string path, ResumePoint? before, long? wholeLength)
    {
        if (!attempt.IsNetworkError || attempt.IsTooLarge || attempt.IsWriteError) return null;
        // The validator stays the one of the answer that began the file: a resumed answer only continues it.
        var validator = attempt.BytesReceived == 0 || attempt.IsResumed ? before?.Validator : attempt.Validator;
        var file = new FileInfo(path);
        if (!file.Exists) return null;
        if (validator is not null && file.Length > 0 && file.Length < wholeLength.GetValueOrDefault(long.MaxValue)) return new ResumePoint(file.Length, validator);
        try
        {
            file.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next attempt replaces it as a whole.
        }
        return null;
    }
}
