using System.Globalization;
using Engine.Assets;
using Engine.Scene;

namespace Engine.Tests.Assets;

/// <summary>A component that records its settable members when it is enabled.</summary>
public sealed class EnableProbe : Component
{
    public static readonly List<string> Seen = [];

    public string Label = "";

    public float[] Weights { get; set; } = [];

    public Prefab? Self { get; set; }

    protected override void OnEnable() => Seen.Add(Label + " " + string.Join(",", Weights.Select(w => w.ToString(CultureInfo.InvariantCulture))));
}
