namespace ZANDREL.Game;

/// <summary>A plain script object with public fields.</summary>
public sealed class Item
{
    public string Name = "";
    public int Rank;

    public override string ToString() => Name;
}
