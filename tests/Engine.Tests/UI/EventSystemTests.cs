/*
 * Drives the UI event system with simulated pointer input and checks which widgets react. Most
 * tests build overlapping boxes on the shared canvas with ClickableBox, whose buttons add their
 * names to clicks, and then compare that list with the expected names in order. Click, Frame, Box
 * and ColorBox come from UITest. Where the timing within a frame matters, a test queues moves,
 * presses and releases on Player.Input itself and calls Frame to have them processed.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Layout;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : UITest
{
    private readonly List<string> clicks = [];

    /// <summary>
    /// Gives a white box a Button whose listener records the box's name, so clicks shows which
    /// button fired and in what order. Boxes created later lie in front of earlier siblings.
    /// </summary>
    private Button ClickableBox(string name, Node parent, Vector2 topLeft, Vector2 size)
    {
        var image = ColorBox(name, parent, topLeft, size, Color.White);
        var button = image.Node.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void The_topmost_graphic_takes_the_click()
    {
        ClickableBox("below", CanvasNode, new Vector2(10, 10), new Vector2(100, 50));
        ClickableBox("above", CanvasNode, new Vector2(50, 10), new Vector2(100, 50));

        // The boxes overlap from x 50 to 110. The point at x 80 is in both and goes to the later
        // box, x 20 is only in the first, and (190, 90) is in neither and adds nothing.
        Click(new Vector2(80, 30));
        Click(new Vector2(20, 30));
        Click(new Vector2(190, 90));

        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void A_graphic_without_input_lets_the_click_through()
    {
        ClickableBox("below", CanvasNode, new Vector2(10, 10), new Vector2(100, 50));
        // The cover spans the canvas and lies in front of the button, so the click can reach
        // "below" only because ReceivesInput is off.
        var cover = ColorBox("cover", CanvasNode, Vector2.Zero, new Vector2(200, 100), Color.Clear);
        cover.ReceivesInput = false;

        Click(new Vector2(20, 30));

        Assert.Equal(["below"], clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_input_lets_its_subtree_be_clicked_through()
    {
        ClickableBox("below", CanvasNode, new Vector2(10, 10), new Vector2(100, 50));
        var panel = Box("panel", CanvasNode, Vector2.Zero, new Vector2(200, 100));
        ClickableBox("inside", panel, new Vector2(10, 10), new Vector2(100, 50));
        var group = panel.AddComponent<OpacityGroup>();

        // The same point is clicked twice, with only BlocksInput changed in between. The first
        // click shows that a group blocks input by default; the second passes the whole panel and
        // reaches the button behind it.
        Click(new Vector2(20, 30));
        group.BlocksInput = false;
        Click(new Vector2(20, 30));

        Assert.Equal(["inside", "below"], clicks);
    }

    [Fact]
    public void A_non_interactable_group_keeps_the_click_but_its_buttons_ignore_it()
    {
        ClickableBox("below", CanvasNode, new Vector2(10, 10), new Vector2(100, 50));
        var panel = Box("panel", CanvasNode, Vector2.Zero, new Vector2(200, 100));
        ClickableBox("inside", panel, new Vector2(10, 10), new Vector2(100, 50));
        // Unlike turning off BlocksInput, this leaves the subtree in the way: "inside" still takes
        // the hit but does not act on it, and "below" gets nothing, so the list stays empty.
        panel.AddComponent<OpacityGroup>().Interactable = false;

        Click(new Vector2(20, 30));

        Assert.Empty(clicks);
    }

    [Fact]
    public void Inactive_nodes_disabled_buttons_and_masked_parts_take_no_click()
    {
        var hidden = ClickableBox("hidden", CanvasNode, new Vector2(0, 0), new Vector2(50, 50));
        hidden.Node.SetActive(false);
        ClickableBox("disabled", CanvasNode, new Vector2(60, 0), new Vector2(50, 50)).Interactable = false;
        var viewport = Box("viewport", CanvasNode, new Vector2(120, 0), new Vector2(40, 40));
        viewport.AddComponent<RectMask>();
        // The box reaches from x 120 to 200, but the 40-wide viewport shows it only up to 160. The
        // click at x 170 is inside the box and outside the mask, so it is ignored; the one at x
        // 130 counts.
        ClickableBox("masked", viewport, new Vector2(0, 0), new Vector2(80, 80));

        Click(new Vector2(10, 10));
        Click(new Vector2(70, 10));
        Click(new Vector2(170, 10));
        Click(new Vector2(130, 10));

        Assert.Equal(["masked"], clicks);
    }

    [Fact]
    public void A_press_released_elsewhere_does_not_click_but_lifts_the_button()
    {
        var button = ClickableBox("button", CanvasNode, new Vector2(10, 10), new Vector2(50, 50));
        Player.Input.MovePointer(new Vector2(20, 20));
        Player.Input.PressButton(PointerButton.Left);
        Frame();
        Assert.True(button.IsPressed);

        // The pointer leaves the button before the release, so press and release have different
        // targets. No click results, but the button must still learn of the release or it would
        // stay pressed.
        Player.Input.MovePointer(new Vector2(150, 80));
        Player.Input.ReleaseButton(PointerButton.Left);
        Frame();

        Assert.False(button.IsPressed);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Every_click_of_a_frame_lands_where_it_happened()
    {
        ClickableBox("left", CanvasNode, new Vector2(10, 10), new Vector2(50, 50));
        ClickableBox("right", CanvasNode, new Vector2(120, 10), new Vector2(50, 50));
        // Three complete clicks are queued before a single Frame, and the pointer then moves to an
        // empty spot. If events were resolved at the pointer's final position, none would hit a
        // button; each one has to keep the position it had when queued.
        foreach (var at in new[] { new Vector2(20, 20), new Vector2(130, 20), new Vector2(30, 30) })
        {
            Player.Input.MovePointer(at);
            Player.Input.PressButton(PointerButton.Left);
            Player.Input.ReleaseButton(PointerButton.Left);
        }
        Player.Input.MovePointer(new Vector2(190, 90));
        Frame();

        Assert.Equal(["left", "right", "left"], clicks);
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_click_once_and_hold_the_second_button()
    {
        ClickableBox("first", CanvasNode, new Vector2(10, 10), new Vector2(50, 50));
        var second = ClickableBox("second", CanvasNode, new Vector2(120, 10), new Vector2(50, 50));
        Player.Input.MovePointer(new Vector2(20, 20));
        Player.Input.PressButton(PointerButton.Left);
        Frame();

        // The release happens over "first", where the press began, and completes its click. The
        // move and new press follow in the same frame, so "second" ends up held without having
        // been clicked.
        Player.Input.ReleaseButton(PointerButton.Left);
        Player.Input.MovePointer(new Vector2(130, 20));
        Player.Input.PressButton(PointerButton.Left);
        Frame();

        Assert.Equal(["first"], clicks);
        Assert.True(second.IsPressed);
    }

    [Fact]
    public void Clicks_bubble_to_the_nearest_ancestor_that_handles_them()
    {
        var parent = ClickableBox("parent", CanvasNode, new Vector2(0, 0), new Vector2(200, 100));
        // The child has an image but no button. It takes the hit at (15, 15), and the click then
        // travels up to the parent's button.
        ColorBox("child", parent.Node, new Vector2(10, 10), new Vector2(20, 20), Color.Red);

        Click(new Vector2(15, 15));

        Assert.Equal(["parent"], clicks);
    }

    [Fact]
    public void A_rotated_node_is_hit_inside_its_turned_rectangle()
    {
        // The bar starts as x 80 to 120, y 45 to 55. With its pivot in the centre and placed at
        // (100, 50), a quarter turn makes it x 95 to 105, y 30 to 70. So (115, 50) lies only in
        // the unturned shape and must miss, while (100, 65) lies only in the turned one and must
        // hit.
        var bar = ClickableBox("bar", CanvasNode, new Vector2(80, 45), new Vector2(40, 10));
        bar.Node.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 0.5f);
        bar.Node.LocalPosition = new Vector3(100, 50, 0);
        bar.Node.LocalEulerAngles = new Vector3(0, 0, 90);

        Click(new Vector2(115, 50));
        Click(new Vector2(100, 65));

        Assert.Equal(["bar"], clicks);
    }

    [Fact]
    public void Button_state_tints_its_graphic()
    {
        var button = ClickableBox("button", CanvasNode, new Vector2(10, 10), new Vector2(50, 50));
        var colors = SelectableColors.Default with { Hover = Color.Green, Pressed = Color.Red, Disabled = Color.Gray };
        button.Colors = colors;
        var image = button.Node.GetComponent<Image>()!;

        Player.Input.MovePointer(new Vector2(20, 20));
        Frame();
        Assert.Equal(Color.Green, image.StateTint);

        Player.Input.PressButton(PointerButton.Left);
        Frame();
        Assert.Equal(Color.Red, image.StateTint);

        Player.Input.ReleaseButton(PointerButton.Left);
        // The pointer has not moved off the button, so the hover colour would apply again after
        // the release; the disabled colour takes precedence over it.
        button.Interactable = false;
        Frame();
        Assert.Equal(Color.Gray, image.StateTint);
    }

    [Fact]
    public void Synthetic_click_runs_the_nodes_own_click_handlers_only()
    {
        var parent = ClickableBox("parent", CanvasNode, Vector2.Zero, new Vector2(200, 100));
        var child = ClickableBox("child", parent.Node, Vector2.Zero, new Vector2(20, 20));
        var records = new List<PointerEventData>();
        var trigger = child.Node.AddComponent<PointerEventTrigger>();
        var entry = new PointerTriggerEntry(PointerEventKind.Click);
        entry.Callback.AddListener(records.Add);
        trigger.Entries.Add(entry);

        // The click goes straight to this node without any pointer position. Both its Button and
        // its trigger respond, but it does not bubble, so the parent's button stays silent.
        EventSystem.SendClick(child.Node);

        Assert.Equal(["child"], clicks);
        var record = Assert.Single(records);
        Assert.Same(EventSystem.Current, record.EventSystem);
        Assert.Same(child.Node, record.Pressed);
    }
}
