namespace Engine.UI.Events;

/// <summary>
/// An event of a widget with an ordered list of listeners. Listeners added or removed while the
/// event is being invoked take effect from the next invocation.
/// </summary>
public class UIEvent
{
    private readonly List<UIAction> listeners = [];

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Appends a listener; the same listener added twice is called twice.</summary>
    public void AddListener(UIAction listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the last added occurrence of a listener; an unknown one is ignored.</summary>
    public void RemoveListener(UIAction listener)
    {
        var index = listeners.LastIndexOf(listener);
        if (index >= 0) listeners.RemoveAt(index);
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var listener in listeners.ToArray()) listener();
    }
}
