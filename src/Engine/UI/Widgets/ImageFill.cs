namespace Engine.UI.Widgets;

/// <summary>Which part of an image its fill amount shows, and from which edge it grows.</summary>
public enum ImageFill
{
    /// <summary>The whole image; the fill amount has no effect.</summary>
    None,
    LeftToRight,
    RightToLeft,
    TopToBottom,
    BottomToTop,
}
