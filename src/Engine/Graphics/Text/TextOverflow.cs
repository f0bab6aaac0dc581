namespace Engine.Graphics.Text;

/// <summary>What happens to lines that do not fit the height of the text's rectangle.</summary>
public enum TextOverflow
{
    /// <summary>They are drawn beyond the rectangle.</summary>
    Overflow,

    /// <summary>They are left out (the first line is always kept).</summary>
    Truncate,

    /// <summary>They are left out and the last shown line ends with "…".</summary>
    Ellipsis,
}
