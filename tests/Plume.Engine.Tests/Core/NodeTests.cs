/*
 * Checks how nodes form a tree, how they are looked up, how destroyed objects compare with null,
 * and how world placement follows from the parents. Each test builds a few nodes under its own
 * EngineFixture and works on them without running a frame. Changes are therefore expected to show
 * on the very next line, including destruction.
 */
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Core;

public class NodeTests
{
    sealed class Marker : Component { public int Id; }

    [Fact]
    public void HierarchyPathsAndLookups()
    {
        using var fx = new EngineFixture();
        var root = new Node("UI");
        var panel = new Node("Panel");
        panel.SetParent(root);
        var title = new Node("Title");
        title.SetParent(panel);
        var hidden = new Node("Hidden");
        hidden.SetParent(panel);
        hidden.SetActive(false);
        hidden.AddComponent<Marker>().Id = 2;
        title.AddComponent<Marker>().Id = 1;

        Assert.Same(title, root.Find("Panel/Title"));
        Assert.Null(root.Find("Panel/Nope"));
        Assert.Equal("UI/Panel/Title", title.Path);
        Assert.Same(title, Node.FindByName("Title"));
        Assert.Same(title, Node.FindByName("UI/Panel/Title"));
        // Lookup by name passes over inactive nodes, although the node exists in the tree.
        Assert.Null(Node.FindByName("Hidden"));
        Assert.Equal(1, root.GetComponentInChildren<Marker>()!.Id);
        // The order follows the siblings, Title before Hidden, and not the order in which the
        // markers were added.
        Assert.Equal(new[] { 1, 2 }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Id));
        Assert.Same(panel.Transform, title.Transform.Parent);
        Assert.Same(root.Transform, title.GetComponent<Marker>()!.Node.Parent!.Parent!.Transform);

        hidden.SiblingIndex = 0;
        Assert.Equal(new[] { "Hidden", "Title" }, panel.Children.Select(c => c.Name));
        // Title lies below root, so this would close the tree into a loop.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(title));
    }

    [Fact]
    public void DestroyedObjectsCompareEqualToNull()
    {
        using var fx = new EngineFixture();
        var n = new Node("N");
        var m = n.AddComponent<Marker>();
        Assert.True(m != null);
        // Outside a frame the destruction is immediate. The C# reference stays usable, so
        // IsDestroyed can still be read although m compares equal to null.
        EngineObject.Destroy(m);
        Assert.True(m == null);
        Assert.True(m!.IsDestroyed);
        Assert.Null(n.GetComponent<Marker>());
        Assert.True(EngineObject.IsNone(m));
        EngineObject.Destroy(n);
        Assert.True(n == null);
        Assert.True(n!.Equals(null));
    }

    [Fact]
    public void WorldPlacementFollowsParentsAndCanBeKept()
    {
        using var fx = new EngineFixture();
        var parent = new Node("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new Node("C");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        child.SetParent(parent, keepWorldPlacement: false);
        // The local point (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about Z to (0,
        // 2, 0), then moved by the parent's (10, 0, 0).
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        // A node's own position is the origin in its local space, so adding (1, 0, 0) must give
        // exactly that vector.
        AssertNear(new Vector3(1, 0, 0), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(1, 0, 0));

        var other = new Node("O");
        other.Transform.Position = new Vector3(5, 5, 0);
        other.SetParent(parent, keepWorldPlacement: true);
        AssertNear(new Vector3(5, 5, 0), other.Transform.Position);
        parent.Transform.LocalPosition = new Vector3(20, 0, 0);
        // Keeping the placement only fixes it at the moment of attaching. The parent then moves by
        // 10 along X and takes the node from 5 to 15.
        AssertNear(new Vector3(15, 5, 0), other.Transform.Position);
    }

    /// <summary>
    /// Rotation and scale go through float arithmetic, so positions are compared by distance and
    /// not for equality.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
