/// <summary>
/// The game entry of newly loaded game code threw: the new code is in place, the old game is gone,
/// and <see cref="Exception.InnerException"/> is what the game threw.
/// </summary>
public sealed class ScriptStartException : Exception
{
    /// <summary>A start failure without a message.</summary>
    public ScriptStartException()
    {
    }

    /// <summary>A start failure with <paramref name="message"/>.</summary>
    public ScriptStartException(string message)
        : base(message)
    {
    }

    /// <summary>A start failure with <paramref name="message"/>, caused by what the game threw, <paramref name="innerException"/>.</summary>
    public ScriptStartException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The game's error in one line: its type and the first line of its message.</summary>
    public string FirstLine
    {
        get
        {
            var error = InnerException ?? this;
            var message = error.Message.ReplaceLineEndings("\n").Split('\n', 2)[0];
            return $"{error.GetType().Name}: {message}";
        }
    }
}
