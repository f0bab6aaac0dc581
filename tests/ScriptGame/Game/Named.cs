using Engine.Scene;

namespace ZANDREL.Game;

/// <summary>A script component with a text form of its own.</summary>
public class Named : Behaviour
{
    public string Title = "untitled";

    public Named() => Title = "named";

    public override string ToString() => "Named " + Title;
}
