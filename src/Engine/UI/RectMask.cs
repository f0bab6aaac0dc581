using Engine.Scene;
using Engine.UI.Layout;

namespace Engine.UI;

/// <summary>
/// Clips the node's descendants to the screen bounds of its rectangle, for drawing and for the
/// pointer alike (a scroll view's viewport carries one).
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>Gives the node the rectangle layout that sets the clip.</summary>
    protected override void OnCreate() => Node.GetOrAddComponent<RectLayout>();
}
