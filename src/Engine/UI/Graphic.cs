using Engine.Graphics;
using Engine.Scene;
using Engine.UI.Layout;

namespace Engine.UI;

/// <summary>
/// A drawn UI component (image, label and the like) with a colour and a receives-input flag. A
/// graphic that does not receive input is never hit by the pointer: clicks pass through it to
/// what lies behind. Graphics draw in tree order: a node's graphics, then its children, so later
/// siblings are drawn on top.
/// </summary>
public abstract class Graphic : Component
{
    private RectLayout? layout;

    /// <summary>The graphic's colour; white shows a sprite or texture as it is.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and so the handlers of its node and ancestors).</summary>
    public bool ReceivesInput { get; set; } = true;

    /// <summary>The tint a widget's state (hover, pressed, disabled) puts on the graphic, multiplied with <see cref="Color"/>.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The layout rectangle of the graphic's node (added with the graphic).</summary>
    public RectLayout Layout => layout ??= Node.GetOrAddComponent<RectLayout>();

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawColor => Color * StateTint;

    /// <summary>Emits the graphic's quads for its rectangle <paramref name="rect"/> (in its node's space, pivot at (0, 0)).</summary>
    protected internal abstract void Draw(UIDrawContext context, Rect rect);

    /// <summary>Gives the node a rectangle layout to draw into.</summary>
    protected override void OnCreate() => layout = Node.GetOrAddComponent<RectLayout>();
}
