namespace Engine.Graphics.Text;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
