namespace Engine.UI.Widgets;

/// <summary>Which part of an image its fill amount shows, and from which edge it grows.</summary>
public enum ImageFill
{
    /// <summary>The whole image; the fill amount has no effect.</summary>
    None,
    /// <summary>Filled from the left edge.</summary>
    LeftToRight,
    /// <summary>Filled from the right edge.</summary>
    RightToLeft,
    /// <summary>Filled from the top edge.</summary>
    TopToBottom,
    /// <summary>Filled from the bottom edge.</summary>
    BottomToTop,
}
