/*
 * Checks which entries of a PointerEventTrigger are called as the pointer moves, presses, drags
 * and scrolls. TriggerBox puts a trigger on a box covering (10, 10) to (60, 60), with one entry
 * per requested kind. An entry writes its kind to log, and the tests compare that list with the
 * expected order.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Input;
using Engine.UI.Events;

namespace Engine.Tests.UI;

public sealed class PointerEventTriggerTests : UITest
{
    private readonly List<string> log = [];

    private PointerEventTrigger TriggerBox(params PointerEventKind[] kinds)
    {
        var trigger = ColorBox("target", CanvasNode, new Vector2(10, 10), new Vector2(50, 50), Color.White).Node.AddComponent<PointerEventTrigger>();
        foreach (var kind in kinds)
        {
            var entry = new PointerTriggerEntry(kind);
            entry.Callback.AddListener(_ => log.Add(kind.ToString()));
            trigger.Entries.Add(entry);
        }
        return trigger;
    }

    [Fact]
    public void Entries_fire_for_their_own_kind_in_delivery_order()
    {
        TriggerBox(PointerEventKind.Enter, PointerEventKind.Exit, PointerEventKind.Down, PointerEventKind.Up, PointerEventKind.Click, PointerEventKind.Scroll);

        Player.Input.MovePointer(new Vector2(20, 20));
        Frame();
        Player.Input.PressButton(PointerButton.Left);
        Frame();
        Player.Input.ReleaseButton(PointerButton.Left);
        Frame();
        Player.Input.Scroll(new Vector2(0, 1));
        Frame();
        Player.Input.MovePointer(new Vector2(150, 80));
        Frame();

        // The release yields two entries in one frame, with Up ahead of Click.
        Assert.Equal(["Enter", "Down", "Up", "Click", "Scroll", "Exit"], log);
    }

    [Fact]
    public void Dragging_sends_begin_drag_and_end_drag_and_no_click()
    {
        TriggerBox(PointerEventKind.Click, PointerEventKind.BeginDrag, PointerEventKind.Drag, PointerEventKind.EndDrag);

        Player.Input.MovePointer(new Vector2(20, 20));
        Player.Input.PressButton(PointerButton.Left);
        Frame();
        Player.Input.MovePointer(new Vector2(22, 20));
        Frame();
        Player.Input.MovePointer(new Vector2(40, 20));
        Frame();
        // The final move and the release share a frame, so the last Drag has to come before
        // EndDrag. The pointer is still inside the box at (45, 25), so it is the drag that
        // suppresses the click, not a release elsewhere.
        Player.Input.MovePointer(new Vector2(45, 25));
        Player.Input.ReleaseButton(PointerButton.Left);
        Frame();

        Assert.Equal(["BeginDrag", "Drag", "Drag", "EndDrag"], log);
    }

    [Fact]
    public void Entries_of_other_kinds_stay_silent()
    {
        TriggerBox(PointerEventKind.Drag);

        Click(new Vector2(20, 20));

        Assert.Empty(log);
    }
}
