using System.Runtime.CompilerServices;

namespace ZANDREL;

/// <summary>
/// The process-wide event bus: named events, each with an ordered list of callbacks of one kind
/// (no argument, or one argument of a type T). Main thread only.
/// </summary>
/// <remarks>
/// Each entry is an immutable array of exactly <c>Action[]</c> or <c>Action&lt;T&gt;[]</c>; every change stores
/// a new array, so an <see cref="Emit(string)"/> in progress keeps calling the list it started with.
/// A null callback is never stored: adding one creates the entry (if absent) without a callback in it.
/// </remarks>
public static class MgrMessenger
{
    internal const string KindMismatchMessage = "加入的回调函数类型不一致";

    private static readonly Dictionary<string, object> eventTable = new();

    /// <summary>Appends a callback without argument to the event's list, creating the event if needed.</summary>
    /// <exception cref="InvalidOperationException">The event holds callbacks of another kind.</exception>
    public static void Add(string evtType, Action callback)
    {
        if (!eventTable.TryGetValue(evtType, out var entry))
        {
            eventTable[evtType] = Single(callback);
            return;
        }
        if (entry.GetType() != typeof(Action[])) throw new InvalidOperationException(KindMismatchMessage);
        eventTable[evtType] = Append((Action[])entry, callback);
    }

    /// <summary>Appends a callback with one argument to the event's list, creating the event if needed.</summary>
    /// <exception cref="InvalidCastException">The event holds callbacks of another kind.</exception>
    public static void Add<T>(string evtType, Action<T> callback)
    {
        if (!eventTable.TryGetValue(evtType, out var entry))
        {
            eventTable[evtType] = Single(callback);
            return;
        }
        eventTable[evtType] = Append(As<Action<T>>(evtType, entry), callback);
    }

    /// <summary>Makes <paramref name="callback"/> the event's only callback, whatever the event held before.</summary>
    public static void On(string evtType, Action callback) => eventTable[evtType] = Single(callback);

    /// <summary>Makes <paramref name="callback"/> the event's only callback, whatever the event held before.</summary>
    public static void On<T>(string evtType, Action<T> callback) => eventTable[evtType] = Single(callback);

    /// <summary>Takes the last occurrence of the callback out of the event's list; drops the event when none is left.</summary>
    /// <exception cref="InvalidCastException">The event holds callbacks of another kind.</exception>
    public static void Remove(string evtType, Action callback) => RemoveCallback(evtType, callback);

    /// <summary>Takes the last occurrence of the callback out of the event's list; drops the event when none is left.</summary>
    /// <exception cref="InvalidCastException">The event holds callbacks of another kind.</exception>
    public static void Remove<T>(string evtType, Action<T> callback) => RemoveCallback(evtType, callback);

    /// <summary>Drops the event with all its callbacks.</summary>
    public static void Off(string evtType) => eventTable.Remove(evtType);

    /// <summary>Drops the event with all its callbacks (the same as <see cref="Off(string)"/>).</summary>
    public static void Off<T>(string evtType) => eventTable.Remove(evtType);

    /// <summary>
    /// Calls the event's callbacks in order. An event holding callbacks of the other kind, or none, is
    /// dropped without calling anything. A failing callback ends the emission and its error propagates.
    /// </summary>
    public static void Emit(string evtType)
    {
        if (!eventTable.TryGetValue(evtType, out var entry)) return;
        if (entry.GetType() == typeof(Action[]))
        {
            var callbacks = Unsafe.As<Action[]>(entry);
            if (callbacks.Length > 0)
            {
                foreach (var callback in callbacks) callback();
                return;
            }
        }
        eventTable.Remove(evtType);
    }

    /// <summary>
    /// Calls the event's callbacks in order with <paramref name="arg1"/>. An event holding callbacks of another
    /// kind, or none, is dropped without calling anything. A failing callback ends the emission and its error propagates.
    /// </summary>
    public static void Emit<T>(string evtType, T arg1)
    {
        if (!eventTable.TryGetValue(evtType, out var entry)) return;
        if (entry.GetType() == typeof(Action<T>[]))
        {
            var callbacks = Unsafe.As<Action<T>[]>(entry);
            if (callbacks.Length > 0)
            {
                foreach (var callback in callbacks) callback(arg1);
                return;
            }
        }
        eventTable.Remove(evtType);
    }

    /// <summary>Drops every event whose name satisfies <paramref name="matchfun"/>; if the predicate fails, nothing is dropped.</summary>
    public static void RemoveMatched(Func<string, bool> matchfun)
    {
        ArgumentNullException.ThrowIfNull(matchfun);
        var matched = new List<string>();
        foreach (var name in eventTable.Keys)
        {
            if (matchfun(name)) matched.Add(name);
        }
        foreach (var name in matched) eventTable.Remove(name);
    }

    /// <summary>Drops every event.</summary>
    public static void Clear() => eventTable.Clear();

    private static void RemoveCallback<TCallback>(string evtType, TCallback callback) where TCallback : Delegate
    {
        if (!eventTable.TryGetValue(evtType, out var entry)) return;
        var callbacks = As<TCallback>(evtType, entry);
        var index = callback is null ? -1 : Array.LastIndexOf(callbacks, callback);
        if (index >= 0)
        {
            var remaining = new TCallback[callbacks.Length - 1];
            Array.Copy(callbacks, remaining, index);
            Array.Copy(callbacks, index + 1, remaining, index, remaining.Length - index);
            callbacks = remaining;
        }
        if (callbacks.Length == 0) eventTable.Remove(evtType);
        else eventTable[evtType] = callbacks;
    }

    private static TCallback[] As<TCallback>(string evtType, object entry)
    {
        if (entry.GetType() != typeof(TCallback[]))
        {
            var held = entry.GetType().GetElementType();
            throw new InvalidCastException($"Event \"{evtType}\" holds callbacks of type {held}, not {typeof(TCallback)}.");
        }
        return (TCallback[])entry;
    }

    private static TCallback[] Single<TCallback>(TCallback? callback) where TCallback : Delegate =>
        callback is null ? [] : [callback];

    private static TCallback[] Append<TCallback>(TCallback[] callbacks, TCallback? callback) where TCallback : Delegate
    {
        if (callback is null) return callbacks;
        var extended = new TCallback[callbacks.Length + 1];
        callbacks.CopyTo(extended, 0);
        extended[^1] = callback;
        return extended;
    }
}
