using Engine.Scripting;

namespace ZANDREL.Game;

/// <summary>Script objects through the script-side JSON mapper.</summary>
public static class Json
{
    public static string Write(string name, int rank) => JsonMapper.ToJson(new Item { Name = name, Rank = rank });

    public static Item? Read(string json) => JsonMapper.ToObject<Item>(json);
}
