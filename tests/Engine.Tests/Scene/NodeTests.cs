/*
 * Checks the node tree: identities, lookup by path, sibling order, parenting, transforms and
 * component lookup. Nodes created without a parent become roots of the player's active scene,
 * where FindPath searches, while Find starts at the children of the node it is called on. The
 * tests build small trees and compare references, so finding another node of the same name would
 * fail.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Scene;

public sealed class NodeTests : PlayerTest
{
    [Fact]
    public void Identities_are_negative_decreasing_and_unique_among_live_nodes()
    {
        var nodes = Enumerable.Range(0, 100).Select(i => new Node($"n{i}")).ToList();
        Assert.All(nodes, n => Assert.True(n.Id < 0));
        Assert.Equal(nodes.Count, nodes.Select(n => n.Id).Distinct().Count());
        Assert.True(nodes[1].Id < nodes[0].Id);
        // A negative 32-bit integer is formatted in hexadecimal as its two's complement, which
        // always has eight digits: -2 gives FFFFFFFE.
        Assert.All(nodes, n => Assert.Equal(8, n.Id.ToString("X").Length));
    }

    [Fact]
    public void Paths_find_children_by_name_inactive_ones_included()
    {
        var canvas = new Node("Canvas");
        var panel = new Node("Pn_up", canvas);
        var text = new Node("Text", new Node("dlg", panel));
        panel.SetActive(false);

        Assert.Same(text, canvas.Find("Pn_up/dlg/Text"));
        Assert.Same(text, panel.Find("dlg/Text"));
        Assert.Same(canvas, Node.FindPath("/Canvas"));
        Assert.Same(text, Node.FindPath("/Canvas/Pn_up/dlg/Text"));
        // Without a leading slash the path may begin at any depth. With one it must begin at a
        // root, so /Pn_up below finds nothing, as that node sits under the canvas.
        Assert.Same(text, Node.FindPath("dlg/Text"));
        Assert.Null(Node.FindPath("/Pn_up"));
        Assert.Null(canvas.Find("Pn_up/missing/Text"));
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var parent = new Node("p");
        var a = new Node("a", parent);
        var b = new Node("b", parent);
        var c = new Node("c", parent);
        c.SetAsFirstSibling();
        Assert.Equal([c, a, b], parent.Children);
        c.SetAsLastSibling();
        // From a, b, c this moves a to index 1, and b slides down to 0.
        a.SiblingIndex = 1;
        Assert.Equal([b, a, c], parent.Children);
    }

    [Fact]
    public void Reparenting_keeps_the_local_transform_and_refuses_cycles()
    {
        var parent = new Node("p") { LocalPosition = new Vector3(10, 0, 0) };
        var child = new Node("c") { LocalPosition = new Vector3(1, 2, 3) };
        child.SetParent(parent);
        // The local position stays (1, 2, 3), so the world position shifts by the parent's 10
        // along x.
        Assert.Equal(new Vector3(11, 2, 3), child.Position);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        // Without a parent the node becomes a root of the active scene again.
        child.SetParent(null);
        Assert.Contains(child, Player.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void World_position_and_world_to_local_follow_scale_rotation_and_translation()
    {
        var parent = new Node("p")
        {
            LocalPosition = new Vector3(100, 50, 0),
            LocalScale = new Vector3(2, 2, 1),
            LocalEulerAngles = new Vector3(0, 0, 90),
        };
        var child = new Node("c", parent) { LocalPosition = new Vector3(10, 0, 0) };

        // Scale, then rotation, then translation: (10, 0, 0) doubles to (20, 0, 0), a quarter turn
        // about z makes it (0, 20, 0), and adding (100, 50, 0) gives (100, 70, 0).
        AssertClose(new Vector3(100, 70, 0), child.Position);
        AssertClose(new Vector3(10, 0, 0), parent.WorldToLocal(child.Position));
        child.Position = new Vector3(100, 50, 0);
        // Setting the world position to that of the parent must leave a local position of zero.
        AssertClose(Vector3.Zero, child.LocalPosition);
    }

    [Fact]
    public void Get_component_finds_subclasses_and_interfaces_in_order()
    {
        var node = new Node("a");
        var first = node.AddComponent<Recorder>();
        node.AddComponent<Recorder>();
        // Both recorders match the base types, and the one added first wins.
        Assert.Same(first, node.GetComponent<Behaviour>());
        Assert.Same(first, node.GetComponent<Component>());
        Assert.Equal(2, node.GetComponents<Recorder>().Count);
        Assert.Throws<ArgumentException>(() => node.AddComponent(typeof(string)));
    }

    /// <summary>
    /// Sine and cosine of 90 degrees are not exact in floats, so positions are compared by distance
    /// and not for equality.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
