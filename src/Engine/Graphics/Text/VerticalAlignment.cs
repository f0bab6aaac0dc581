namespace Engine.Graphics.Text;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
