namespace Engine.Scene;

public sealed partial class Node
{
    private bool activeSelf = true;
    private bool activeInHierarchy;

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this node and all its ancestors are active: only then is it updated and drawn.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// <summary>
    /// Sets the node's own active flag. Deactivation disables its components (disable hooks)
    /// and ends the frame routines of the subtree; activation enables them again.
    /// </summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var now = activeSelf && (parent is null || parent.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        foreach (var component in components.ToArray())
        {
            if (!now && component is Behaviour behaviour) behaviour.StopAllRoutines();
            component.RefreshEnabledState();
        }
        foreach (var child in children.ToArray()) child.RefreshActiveInHierarchy();
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new InvalidOperationException($"The node \"{name}\" has been destroyed.");
    }
}
