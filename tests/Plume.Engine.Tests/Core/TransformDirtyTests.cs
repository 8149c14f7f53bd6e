// World placement after moves of parents whose children were, or were not, read in between: marking only the
// read children dirty must never leave a stale matrix behind.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Core;

public class TransformDirtyTests
{
    [Fact]
    public void World_positions_follow_every_ancestor_move_whether_or_not_they_were_read_between()
    {
        using var world = new EngineFixture();
        var a = new Node("A");
        var b = new Node("B");
        var c = new Node("C");
        var d = new Node("D");
        b.SetParent(a);
        c.SetParent(b);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);

        Assert.Equal(new Vector3(1, 0, 0), c.Transform.Position);
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(11, 0, 0), c.Transform.Position);

        // Moves with nothing read in between, then a read of the parent only, then a move again.
        a.Transform.LocalPosition = new Vector3(20, 0, 0);
        b.Transform.LocalPosition = new Vector3(0, 5, 0);
        _ = b.Transform.Position;
        a.Transform.LocalPosition = new Vector3(30, 0, 0);
        Assert.Equal(new Vector3(31, 5, 0), c.Transform.Position);
        Assert.Equal(new Vector3(30, 5, 0), b.Transform.Position);

        // Moved to another parent: the old one no longer moves it, the new one does.
        d.Transform.LocalPosition = new Vector3(0, 0, 7);
        c.SetParent(d, false);
        Assert.Equal(new Vector3(1, 0, 7), c.Transform.Position);
        a.Transform.LocalPosition = new Vector3(40, 0, 0);
        Assert.Equal(new Vector3(1, 0, 7), c.Transform.Position);
        d.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(new Vector3(2, 0, 7), c.Transform.Position);
        c.SetParent(b, false);
        a.Transform.LocalPosition = new Vector3(50, 0, 0);
        Assert.Equal(new Vector3(51, 5, 0), c.Transform.Position);
        Assert.Equal(Matrix4x4.Identity, c.Transform.LocalToWorldMatrix * c.Transform.WorldToLocalMatrix);
    }
}
