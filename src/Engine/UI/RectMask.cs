using Engine.Scene;
using Engine.UI.Layout;

namespace Engine.UI;

/// <summary>
/// Clips the node's descendants to the screen bounds of its rectangle, for drawing and for the
/// pointer alike (a scroll view's viewport carries one).
/// </summary>
public sealed class RectMask : Component
{
    protected override void OnCreate() => Node.GetOrAddComponent<RectLayout>();
}
