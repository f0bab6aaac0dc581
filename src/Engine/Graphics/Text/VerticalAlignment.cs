namespace Engine.Graphics.Text;

/// <summary>Where a block of lines sits within the height of its box.</summary>
public enum VerticalAlignment
{
    /// <summary>The first line at the top edge.</summary>
    Top,
    /// <summary>The block centred.</summary>
    Middle,
    /// <summary>The last line at the bottom edge.</summary>
    Bottom,
}
