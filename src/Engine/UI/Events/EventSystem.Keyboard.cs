using Engine.Input;
using Engine.Loop;
using Engine.Scene;

namespace Engine.UI.Events;

/// <summary>
/// The system's keyboard side: Tab moves the focus through the focusable widgets of the topmost
/// focus scope, Enter and Space press the focused one, Enter submits and Escape cancels the scope.
/// </summary>
public sealed partial class EventSystem
{
    // The focus scopes of the player the system runs in; the running player's while it is disabled.
    private FocusScopeStack Scopes => (runningIn ?? Player.Current).UI.FocusScopes;

    private void HandleKeys(InputState input)
    {
        if (input.WasKeyPressed(Key.Tab))
        {
            // Each Tab with the Shift held at its own press, however quickly the chord was typed.
            foreach (var press in input.KeyPresses.Where(p => p.Key == Key.Tab)) MoveFocus(press.Modifiers.HasFlag(KeyModifiers.Shift) ? -1 : 1);
            return;
        }
        // A widget that takes the keys (a field being edited) gets Enter, Space and Escape itself; Alt+Enter belongs to the window.
        if (Selected.IsAlive() && Selected.GetComponent<IFocusable>() is { TakesKeys: true }) return;
        var enter = PressedWithoutAlt(input, Key.Enter);
        if (enter || PressedWithoutAlt(input, Key.Space)) Activate(enter);
        else if (PressedWithoutAlt(input, Key.Escape)) Scopes.Top?.Cancel();
    }

    // Runs every frame: a plain loop, since a predicate over the presses would allocate its closure each time.
    private static bool PressedWithoutAlt(InputState input, Key key)
    {
        var presses = input.KeyPresses;
        for (var i = 0; i < presses.Count; i++)
        {
            if (presses[i].Key == key && !presses[i].Modifiers.HasFlag(KeyModifiers.Alt)) return true;
        }
        return false;
    }

    private void Activate(bool withEnter)
    {
        if (ShowsFocus && Selected.IsAlive() && Selected.ActiveInHierarchy && FindFocusable(Selected) is { Node: var focused } and IFocusable { IsInteractable: true })
        {
            SendClick(focused);
            return;
        }
        if (withEnter) Scopes.Top?.Submit();
    }

    private void MoveFocus(int step)
    {
        var order = FocusOrder();
        if (order.Count == 0) return;
        var at = Selected is null ? -1 : order.IndexOf(Selected);
        var next = at < 0 ? (step > 0 ? 0 : order.Count - 1) : (at + step + order.Count) % order.Count;
        Selected = order[next];
        ShowsFocus = true;
        Selected.GetComponent<IFocusable>()?.OnKeyboardFocus();
    }

    /// <summary>The nodes of the interactable focusable widgets in draw order, within the topmost focus scope when one is shown.</summary>
    private List<Node> FocusOrder()
    {
        var scope = Scopes.Top?.Node;
        var order = new List<Node>();
        Tree.Collect(items);
        try
        {
            foreach (var item in items)
            {
                var node = item.Graphic.Node;
                if (item.InputBlocked || order.Contains(node) || node.GetComponent<IFocusable>() is not { IsInteractable: true }) continue;
                if (scope is not null && !IsWithin(node, scope)) continue;
                order.Add(node);
            }
        }
        finally
        {
            items.Clear();
        }
        return order;
    }

    private static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == ancestor) return true;
        }
        return false;
    }

    /// <summary>The nearest focusable widget, from <paramref name="start"/> upward, that is active and enabled.</summary>
    private static Component? FindFocusable(Node start)
    {
        for (var n = start; n is not null; n = n.Parent)
        {
            if (n.GetComponent<IFocusable>() is Component { IsActiveAndEnabled: true } found) return found;
        }
        return null;
    }
}
