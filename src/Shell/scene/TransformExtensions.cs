using System.Numerics;
using Engine.Graphics;
using Engine.Loop.Routines;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;

/// <summary>
/// Small operations on scene nodes: children, visibility, click and pointer-event wiring, input
/// blocking and colour of graphics, and timers on the node's <see cref="CTimer"/>.
/// </summary>
public static class TransformExtensions
{
    /// <summary>Destroys every child, last to first, at the end of the frame.</summary>
    public static void ClearChildren(this Node tf)
    {
        for (var i = tf.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(tf.GetChild(i));
    }

    /// <summary>Destroys the child at position <paramref name="a"/> at the end of the frame.</summary>
    public static void ClearChildren(this Node tf, int a) => EngineObject.Destroy(tf.GetChild(a));

    /// <summary>Destroys every child at once, last to first.</summary>
    public static void ClearChildrenImmediate(this Node tf)
    {
        for (var i = tf.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(tf.GetChild(i));
    }

    /// <summary>Sets the active flag of every child, last to first.</summary>
    public static void ShowChildren(this Node tf, bool isshow)
    {
        for (var i = tf.ChildCount - 1; i >= 0; i--) tf.GetChild(i).SetActive(isshow);
    }

    /// <summary>Makes <paramref name="child"/> the last child and resets its local position, rotation and scale.</summary>
    public static void AddChild(this Node tf, Node child)
    {
        child.SetParent(tf);
        child.SetAsLastSibling();
        child.ResetLocalTransform();
    }

    /// <summary>As <see cref="AddChild"/>, making <paramref name="child"/> the first child.</summary>
    public static void InsertChild(this Node tf, Node child)
    {
        tf.AddChild(child);
        child.SetAsFirstSibling();
    }

    /// <summary>Activates or deactivates the node.</summary>
    public static void SetActive(Node tf, bool value) => tf.SetActive(value);

    /// <summary>Deactivates the node.</summary>
    public static void Hide(this Node tf) => tf.SetActive(false);

    /// <summary>Activates the node.</summary>
    public static void Show(this Node tf) => tf.SetActive(true);

    /// <summary>Moves the node to the last place among its siblings (drawn on top) and shows it.</summary>
    public static void ShowFront(this Node tf)
    {
        tf.SetAsLastSibling();
        tf.SetActive(true);
    }

    /// <summary>Calls <paramref name="action"/> with each child, last to first; the action may destroy the child.</summary>
    public static void EachChild(this Node tf, Action<Node> action)
    {
        for (var i = tf.ChildCount - 1; i >= 0; i--)
        {
            if (i < tf.ChildCount) action(tf.GetChild(i));
        }
    }

    /// <summary>The world position of <paramref name="transform"/> in the local space of <paramref name="tf"/>.</summary>
    public static Vector3 GetOffsetPostion(this Node tf, Node transform) => tf.WorldToLocal(transform.Position);

    /// <summary>The <typeparamref name="T"/> on the descendant at <paramref name="cname"/>, or null; a missing node fails.</summary>
    public static T? FindChildComponent<T>(this Node tf, string cname) where T : class =>
        MissingNodeException.Find(tf, cname).GetComponent<T>();

    /// <summary>The node's <typeparamref name="T"/>, added when it has none.</summary>
    public static T Get<T>(this Node tf) where T : Component => tf.GetOrAddComponent<T>();

    /// <summary>Makes <paramref name="callback"/> the only listener of the node's button (added if missing).</summary>
    public static Node OnButtonClick(this Node tf, UIAction callback)
    {
        var click = tf.Get<Button>().OnClick;
        click.RemoveAllListeners();
        click.AddListener(callback);
        return tf;
    }

    /// <summary><see cref="OnButtonClick"/> on the descendant at <paramref name="cname"/>; a missing node fails.</summary>
    public static Node OnButtonClickAtChild(this Node tf, string cname, UIAction callback)
    {
        MissingNodeException.Find(tf, cname).OnButtonClick(callback);
        return tf;
    }

    /// <summary>Makes <paramref name="callback"/> the only listener of the node's pointer-event trigger entry of kind <paramref name="etype"/>.</summary>
    public static Node OnEvent(this Node tf, PointerEventKind etype, UIAction<PointerEventData> callback)
    {
        var trigger = tf.Get<PointerEventTrigger>();
        var entry = trigger.Entries.Find(e => e.Kind == etype);
        if (entry is null)
        {
            entry = new PointerTriggerEntry(etype);
            trigger.Entries.Add(entry);
        }
        else
        {
            entry.Callback.RemoveAllListeners();
        }
        entry.Callback.AddListener(callback);
        return tf;
    }

    /// <summary>Adds <paramref name="callback"/> to the node's pointer-click event; returns the node.</summary>
    public static Node OnClick(this Node tf, UIAction<PointerEventData> callback) => tf.OnEvent(PointerEventKind.Click, callback);

    /// <summary><see cref="OnClick"/> on the descendant at <paramref name="cname"/>; a missing node fails.</summary>
    public static Node OnClickAtChild(this Node tf, string cname, UIAction<PointerEventData> callback)
    {
        MissingNodeException.Find(tf, cname).OnClick(callback);
        return tf;
    }

    /// <summary>Delivers a synthetic click to the node's own click handlers (its button, its click trigger).</summary>
    public static void Clicked(this Node tf) => EventSystem.SendClick(tf);

    /// <summary>Lets the graphics of the node and its active descendants take pointer input.</summary>
    public static void UIEventEnable(this Node tf) => ForEachGraphic(tf, g => g.ReceivesInput = true);

    /// <summary>As <see cref="UIEventEnable(Node)"/>, colouring each graphic first.</summary>
    public static void UIEventEnable(this Node tf, Color onablecolor) => ForEachGraphic(tf, g =>
    {
        g.Color = onablecolor;
        g.ReceivesInput = true;
    });

    /// <summary>Lets pointer input pass through the graphics of the node and its active descendants.</summary>
    public static void UIEventDisable(this Node tf) => ForEachGraphic(tf, g => g.ReceivesInput = false);

    /// <summary>As <see cref="UIEventDisable(Node)"/>, colouring each graphic first.</summary>
    public static void UIEventDisable(this Node tf, Color disablecolor) => ForEachGraphic(tf, g =>
    {
        g.Color = disablecolor;
        g.ReceivesInput = false;
    });

    /// <summary>Colours the graphics of the node and its active descendants; input flags stay.</summary>
    public static void SetColor(this Node tf, Color c) => ForEachGraphic(tf, g => g.Color = c);

    /// <summary>Calls <paramref name="action"/> once, <paramref name="delaySeconds"/> seconds of the frame clock from now, on the node's timer.</summary>
    public static Routine SetTimeout(this Node tf, float delaySeconds, Action? action) =>
        tf.Get<CTimer>().StartRoutine(CTimer.SetTimeout(delaySeconds, action));

    /// <summary>Calls <paramref name="action"/> every <paramref name="intervalSeconds"/> seconds until the node's timer is stopped.</summary>
    public static Routine SetInterval(this Node tf, float intervalSeconds, Action? action) =>
        tf.Get<CTimer>().StartRoutine(CTimer.SetInterval(intervalSeconds, action));

    /// <summary>Calls <paramref name="action"/> with the seconds left, from <paramref name="countdownSeconds"/> down to 0, once a second.</summary>
    public static Routine SetCountDown(this Node tf, int countdownSeconds, Action<int> action) =>
        tf.Get<CTimer>().StartRoutine(CTimer.SetCountDown(countdownSeconds, action));

    /// <summary>Calls <paramref name="func"/> every frame until it returns false.</summary>
    public static Routine SetFrameCountDown(this Node tf, Func<bool> func) =>
        tf.Get<CTimer>().StartRoutine(CTimer.SetFrameCountDown(func));

    /// <summary>Stops every timer of the node (a <see cref="CTimer"/> is added when missing).</summary>
    public static void StopTimer(this Node tf) => tf.Get<CTimer>().Stop();

    /// <summary>Destroys the node at the end of the frame.</summary>
    public static void Destory(this Node tf) => EngineObject.Destroy(tf);

    /// <summary>Destroys the node at once.</summary>
    public static void DestroyImmediate(this Node tf) => EngineObject.DestroyImmediate(tf);

    // The node's own graphics, then those of the node and its active descendants: the node's own
    // are visited twice, which only repeats the same assignment.
    private static void ForEachGraphic(Node tf, Action<Graphic> apply)
    {
        foreach (var graphic in tf.GetComponents<Graphic>()) apply(graphic);
        var all = new List<Graphic>();
        tf.CollectComponentsInChildren(all, includeInactive: false);
        foreach (var graphic in all) apply(graphic);
    }
}
