namespace TestKit;

/// <summary>Process-wide values a test changes, each put back (in reverse order) on dispose.</summary>
public sealed class ValueScope : IDisposable
{
    private readonly Stack<Action> restores = new();

    /// <summary>Sets a value for the scope.</summary>
    public ValueScope Set<T>(Func<T> read, Action<T> write, T value)
    {
        Keep(read, write);
        write(value);
        return this;
    }

    /// <summary>Keeps a value that the test may change, to put it back at the end.</summary>
    public ValueScope Keep<T>(Func<T> read, Action<T> write)
    {
        var previous = read();
        restores.Push(() => write(previous));
        return this;
    }

    public void Dispose()
    {
        while (restores.TryPop(out var restore)) restore();
    }
}
