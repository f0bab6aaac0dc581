namespace Engine.Loop;

/// <summary>Access to the running player's main thread from anywhere.</summary>
public static class MainThread
{
    /// <summary>The posting context of the running player.</summary>
    public static MainThreadContext Context => Player.Current.MainThreadContext;

    /// <summary>Whether the calling thread is the running player's main thread.</summary>
    public static bool IsCurrent => Player.HasCurrent && Player.Current.MainThreadContext.IsMainThread;

    /// <summary>Queues an action for the next continuation pass of the frame loop.</summary>
    public static void Post(Action action) => Context.Post(static state => ((Action)state!)(), action);
}
