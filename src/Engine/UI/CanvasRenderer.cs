using Engine.Graphics;

namespace Engine.UI;

/// <summary>Draws the root canvases, in order, into the device's current target.</summary>
internal static class CanvasRenderer
{
    private static readonly List<UIDrawItem> Items = [];

    public static void Draw(IGraphicsDevice device)
    {
        UITree.Collect(Items);
        var context = new UIDrawContext(device);
        foreach (var item in Items)
        {
            if (item.Opacity <= 0) continue;
            context.Begin(item);
            item.Graphic.Draw(context, item.Rect);
        }
        Items.Clear();
    }
}
