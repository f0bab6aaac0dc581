namespace Engine.UI.Events;

/// <summary>
/// The shown focus scopes in the order they were shown, the topmost last. Showing, hiding and
/// finding the topmost take constant time however many scopes are shown.
/// </summary>
public sealed class FocusScopeStack
{
    private readonly LinkedList<IFocusScope> order = new();
    private readonly Dictionary<IFocusScope, LinkedListNode<IFocusScope>> places = new(ReferenceEqualityComparer.Instance);

    internal FocusScopeStack()
    {
    }

    /// <summary>How many scopes are shown.</summary>
    public int Count => places.Count;

    /// <summary>The scope shown last that is still active and enabled, or null.</summary>
    public IFocusScope? Top => TopOf<IFocusScope>();

    /// <summary>Puts the scope on top; one already shown moves there.</summary>
    public void Show(IFocusScope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        if (places.Remove(scope, out var place)) order.Remove(place);
        places.Add(scope, order.AddLast(scope));
    }

    /// <summary>Takes the scope out; nothing happens when it is not shown.</summary>
    public void Hide(IFocusScope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        if (places.Remove(scope, out var place)) order.Remove(place);
    }

    /// <summary>The topmost shown scope of type <typeparamref name="T"/> that is active and enabled, or null.</summary>
    public T? TopOf<T>() where T : class, IFocusScope
    {
        for (var place = order.Last; place is not null; place = place.Previous)
        {
            if (place.Value is T { IsActiveAndEnabled: true } scope) return scope;
        }
        return null;
    }
}
