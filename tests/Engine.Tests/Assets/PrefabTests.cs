/*
 * Checks that a prefab's JSON becomes a node tree with components, property values and references
 * to other assets in the bundle. Loading reads and validates the whole description; Instantiate
 * then builds a fresh tree from it, as often as asked. The Dialog text serves the tests that
 * succeed, together with the small image from Png and an animation clip, while the failure cases
 * bring their own JSON. EnableProbe records what its properties held at the moment it was enabled.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Engine.Scene;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Engine.Tests.Assets;

public sealed class PrefabTests : PlayerTest
{
    /// <summary>
    /// Covers the forms a property value can take: colour, asset path, vector, number list, list of
    /// asset paths, enum name and plain text. Children show defaults for left-out fields and an
    /// inactive node.
    /// </summary>
    private const string Dialog = """
        {
          "name": "Dialog",
          "position": [10, 20, 0],
          "scale": [2, 2, 1],
          "components": [
            {"type": "Engine.UI.Widgets.Image", "properties": {"Color": "#FF000080", "Sprite": "Assets/ui/panel.png"}},
            {"type": "Engine.UI.Layout.RectLayout", "properties": {"SizeDelta": [300, 200], "AnchorMin": [0, 0], "AnchorMax": [1, 1]}},
            {"type": "Engine.Tests.Assets.EnableProbe", "properties": {"Label": "probe", "Weights": [1, 2.5]}},
            {"type": "Engine.Animation.Animator", "properties": {"Clips": ["Assets/ui/pop.anim"], "DefaultClip": "pop"}}
          ],
          "children": [
            {"name": "Title", "components": [{"type": "Engine.UI.Text.Label", "properties": {"Text": "Hello", "FontSize": 20, "HorizontalAlignment": "Center"}}]},
            {"name": "Hidden", "active": false, "rotation": [0, 0, 90]}
          ]
        }
        """;

    [Fact]
    public void A_prefab_builds_its_tree_with_components_properties_and_asset_references()
    {
        using var file = new BundleFile(new Dictionary<string, byte[]>
        {
            ["Assets/ui/dialog.prefab"] = BundleFile.Text(Dialog),
            ["Assets/ui/panel.png"] = Png(),
            ["Assets/ui/pop.anim"] = BundleFile.Text("""{"curves": [{"property": "ScaleX", "keys": [[0, 0], [1, 1]]}]}"""),
        });
        var bundle = AssetBundle.LoadFromFile(file.Path);
        var prefab = bundle.LoadAsset<Prefab>("Assets/ui/dialog.prefab")!;
        // Closing before Instantiate shows that the prefab already holds all it refers to and
        // reads nothing more from the bundle.
        bundle.Close();
        // The list is static and other instances of this prefab add to it, so it must be emptied
        // before the one that is checked.
        EnableProbe.Seen.Clear();

        var parent = new Node("Canvas");
        var node = prefab.Instantiate(parent);
        Assert.Same(parent, node.Parent);
        Assert.Equal(("Dialog", new Vector3(10, 20, 0), new Vector3(2, 2, 1)), (node.Name, node.LocalPosition, node.LocalScale));
        var image = node.GetComponent<Image>()!;
        // The last pair of digits, 80, is the alpha: 128.
        Assert.Equal(new Color32(255, 0, 0, 128), (Color32)image.Color);
        // The width of 3 is that of the generated image, so the path was resolved to the real
        // sprite.
        Assert.Equal(3, image.Sprite!.Width);
        // The image added the node's layout; the prefab's layout entry set that one.
        var layout = Assert.Single(node.GetComponents<RectLayout>());
        Assert.Equal(new Vector2(300, 200), layout.SizeDelta);
        // The clip is named after its file, pop.anim, and DefaultClip finds it by that name.
        Assert.Equal("pop", Assert.Single(node.GetComponent<Animator>()!.Clips).Name);
        // Enable hooks run after the properties are set.
        Assert.Equal(["probe 1,2.5"], EnableProbe.Seen);

        Assert.Equal(["Title", "Hidden"], node.Children.Select(c => c.Name));
        var title = node.Find("Title")!.GetComponent<Label>()!;
        Assert.Equal(("Hello", 20, Engine.Graphics.Text.HorizontalAlignment.Center), (title.Text, title.FontSize, title.HorizontalAlignment));
        var hidden = node.Find("Hidden")!;
        Assert.False(hidden.ActiveSelf);
        // The rotation in the JSON is given as Euler angles in degrees.
        Assert.Equal(new Vector3(0, 0, 90), hidden.LocalEulerAngles);
        Assert.True(node.ActiveInHierarchy);
    }

    [Fact]
    public void Two_instances_share_assets_but_not_their_lists()
    {
        using var file = new BundleFile(new Dictionary<string, byte[]>
        {
            ["Assets/ui/dialog.prefab"] = BundleFile.Text(Dialog),
            ["Assets/ui/panel.png"] = Png(),
            ["Assets/ui/pop.anim"] = BundleFile.Text("{}"),
        });
        var prefab = AssetBundle.LoadFromFile(file.Path).LoadAsset<Prefab>("Assets/ui/dialog.prefab")!;
        var first = prefab.Instantiate();
        var second = prefab.Instantiate();
        Assert.NotSame(first, second);
        // Both trees point to the one sprite loaded with the prefab.
        Assert.Same(first.GetComponent<Image>()!.Sprite, second.GetComponent<Image>()!.Sprite);
        // Emptying one instance's clip list must leave the other's alone; a list shared through
        // the prefab would be empty in both.
        first.GetComponent<Animator>()!.Clips.Clear();
        Assert.Single(second.GetComponent<Animator>()!.Clips);
        Assert.Null(first.Parent);
    }

    /// <summary>
    /// Each case fails for its own reason: an unknown type, a type that is no component, an unknown
    /// member, a missing asset, a value of the wrong kind, and a prefab that names itself. The
    /// expected text includes the path to the faulty place, such as
    /// prefab.children[0].components[0], for a child's first component.
    /// </summary>
    [Theory]
    [InlineData("""{"components": [{"type": "No.Such.Component"}]}""", "prefab.components[0]: no concrete component type named \"No.Such.Component\"")]
    [InlineData("""{"components": [{"type": "System.String"}]}""", "no concrete component type named \"System.String\"")]
    [InlineData("""{"components": [{"type": "Engine.UI.Widgets.Image", "properties": {"Colour": "#FFFFFF"}}]}""", "Engine.UI.Widgets.Image has no public settable member \"Colour\"")]
    [InlineData("""{"components": [{"type": "Engine.UI.Widgets.Image", "properties": {"Sprite": "Assets/none.png"}}]}""", "prefab.components[0].properties.Sprite: the bundle holds no Sprite \"Assets/none.png\"")]
    [InlineData("""{"children": [{"components": [{"type": "Engine.UI.Text.Label", "properties": {"FontSize": "big"}}]}]}""", "prefab.children[0].components[0].properties.FontSize must be a whole number")]
    [InlineData("""{"components": [{"type": "Engine.Tests.Assets.EnableProbe", "properties": {"Self": "Assets/x.prefab"}}]}""", "refers to itself")]
    public void A_prefab_that_does_not_read_fails_saying_where(string json, string reason)
    {
        using var file = new BundleFile(new Dictionary<string, byte[]> { ["Assets/x.prefab"] = BundleFile.Text(json) });
        var bundle = AssetBundle.LoadFromFile(file.Path);
        // The error must come from loading, before anything is instantiated.
        var error = Assert.Throws<AssetBundleException>(() => bundle.LoadAsset<Prefab>("Assets/x.prefab"));
        Assert.Contains(reason, error.Message);
        // A failed load must leave no half-built nodes in the running scene.
        Assert.Empty(Player.Scenes.ActiveScene.Roots);
    }

    /// <summary>
    /// Encodes a 3 by 3 blue image, so the bundle holds a PNG that truly decodes; the tests rely on
    /// the width.
    /// </summary>
    private static byte[] Png()
    {
        var texture = new Texture2D(3, 3);
        texture.SetPixels32(Enumerable.Repeat(new Color32(0, 0, 255), 9).ToArray());
        return texture.EncodeToPng();
    }
}
