/*
 * Paints the UI in two passes: Draw has each collected graphic draw itself through a context kept
 * between calls, then DrawFocusMark sends quads straight to the device, so the mark lands on top.
 */
using Engine.Graphics;
using Engine.Scene;
using Engine.UI.Layout;

namespace Engine.UI;

/// <summary>Draws the root canvases of one player's UI, in order, into the device's current target, and the keyboard focus mark over them.</summary>
internal sealed class CanvasRenderer(UIState ui)
{
    private readonly List<UIDrawItem> items = [];
    private UIDrawContext? context;

    public void Draw(IGraphicsDevice device)
    {
        ui.Tree.Collect(items);
        // A context is tied to one device, so another device needs a new one.
        if (context?.Device != device) context = new UIDrawContext(device);
        context.Start();
        foreach (var item in items)
        {
            if (item.Opacity <= 0) continue;
            context.Begin(item);
            item.Graphic.Draw(context, item.Rect);
        }
        items.Clear();
        DrawFocusMark(device);
    }

    private void DrawFocusMark(IGraphicsDevice device)
    {
        if (ui.EventSystem is not { ShowsFocus: true, Selected: { } node } events || !node.IsAlive() || !node.ActiveInHierarchy) return;
        if (node.GetComponent<RectLayout>() is not { } layout) return;
        const float Width = 3;
        var r = layout.ScreenRect;
        // A clip left by the items could cut the mark off.
        device.SetClip(null);
        device.SetBlendMode(BlendMode.Alpha);
        var color = events.FocusColor;
        // Bars 3 wide leave a gap of 3 around the widget: with Left 100 and Width 50, this one
        // spans x 94 to 156. The side bars fit between top and bottom, so no corner blends twice.
        device.DrawQuad(Quad.FromRect(new Rect(r.Left - 2 * Width, r.Top - 2 * Width, r.Width + 4 * Width, Width), Quad.FullUv, color), null);
        device.DrawQuad(Quad.FromRect(new Rect(r.Left - 2 * Width, r.Bottom + Width, r.Width + 4 * Width, Width), Quad.FullUv, color), null);
        device.DrawQuad(Quad.FromRect(new Rect(r.Left - 2 * Width, r.Top - Width, Width, r.Height + 2 * Width), Quad.FullUv, color), null);
        device.DrawQuad(Quad.FromRect(new Rect(r.Right + Width, r.Top - Width, Width, r.Height + 2 * Width), Quad.FullUv, color), null);
    }
}
