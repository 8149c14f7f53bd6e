/*
 * Places colliders at known spots and checks ray and point queries of the 3D and 2D physics worlds
 * against distances worked out by hand. No frame is run, so a query has to see colliders as soon
 * as they are added. The two worlds differ for a ray that starts inside a collider: the 3D one
 * passes over that collider, the 2D one reports it at distance 0.
 */
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Physics;

public class RaycastTests
{
    static Node Place(string name, Vector3 at, int layer, Action<Node> shape)
    {
        var n = new Node(name) { Layer = layer };
        n.Transform.Position = at;
        shape(n);
        return n;
    }

    [Fact]
    public void RaysFindTheNearestColliderWithinDistanceAndLayers()
    {
        using var fx = new EngineFixture();
        Place("Near", new Vector3(0, 0, 5), 0, n => n.AddComponent<BoxCollider>());
        Place("Far", new Vector3(0, 0, 10), 3, n => n.AddComponent<SphereCollider>().Radius = 1f);
        Place("Trigger", new Vector3(0, 0, 15), 0, n => n.AddComponent<BoxCollider>().IsTrigger = true);
        Place("Aside", new Vector3(5, 0, 7), 0, n => n.AddComponent<BoxCollider>());
        var world = PhysicsWorld.Current;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(world.Raycast(ray, out var hit));
        // The unit box centred at z = 5 has its front face at 4.5, and the normal points back
        // along the ray.
        Assert.Equal(("Near", 4.5f, new Vector3(0, 0, 4.5f), -Vector3.UnitZ), (hit.Node!.Name, hit.Distance, hit.Point, hit.Normal));

        // The maximum distance is inclusive: 4.5 still reaches Near. Far's front is at 10 - 1 = 9,
        // so 8.9 misses it. The mask ~(1 << 0) drops layer 0 and leaves Far on layer 3. A miss
        // gives no node and distance 0.
        var cases = new (float max, int mask, string? name, float distance)[]
        {
            (4f, PhysicsWorld.AllLayers, null, 0f),
            (4.5f, PhysicsWorld.AllLayers, "Near", 4.5f),
            (100f, 1 << 3, "Far", 9f),
            (100f, ~(1 << 0), "Far", 9f),
            (8.9f, 1 << 3, null, 0f),
            (100f, 1 << 5, null, 0f),
        };
        foreach (var (max, mask, name, distance) in cases)
        {
            var h = world.Raycast(ray, max, mask);
            Assert.Equal((name, distance), (h.Node?.Name, h.Distance));
        }

        // Results come nearest first; Aside, five units off the ray, is not among them.
        Assert.Equal(new[] { ("Near", 4.5f), ("Far", 9f), ("Trigger", 14.5f) },
            world.RaycastAll(ray).Select(h => (h.Node!.Name, h.Distance)));
        // Stays off for the rest of the test, so the queries below see solid colliders only.
        world.QueriesHitTriggers = false;
        Assert.Equal(new[] { "Near", "Far" }, world.RaycastAll(ray).Select(h => h.Node!.Name));

        // A ray starting inside a collider does not hit it; the sphere's normal faces the ray.
        var fromInside = world.Raycast(new Ray(new Vector3(0, 0, 5), Vector3.UnitZ));
        // From z = 5 to Far's front at 9 is 4.
        Assert.Equal(("Far", 4f, -Vector3.UnitZ), (fromInside.Node?.Name, fromInside.Distance, fromInside.Normal));
        Assert.Null(world.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ)).Collider);
    }

    [Fact]
    public void FlatRaysAndPointsFindTwoDimensionalColliders()
    {
        using var fx = new EngineFixture();
        Place("Box", new Vector3(4, 0, 0), 0, n => n.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2));
        Place("Circle", new Vector3(10, 0, 0), 1, n => n.AddComponent<CircleCollider2D>().Radius = 1f);
        var world = PhysicsWorld2D.Current;

        // The direction has length 2 but the distance is still 3, so distances are in world units,
        // not multiples of the direction.
        var hit = world.Raycast(Vector2.Zero, new Vector2(2, 0));
        Assert.Equal(("Box", 3f, new Vector2(3, 0), -Vector2.UnitX), (hit.Node!.Name, hit.Distance, hit.Point, hit.Normal));
        Assert.Equal("Circle", world.Raycast(Vector2.Zero, Vector2.UnitX, 100f, 1 << 1).Node!.Name);
        Assert.Null(world.Raycast(Vector2.Zero, Vector2.UnitX, 2.5f).Collider);
        Assert.Equal(new[] { ("Box", 3f), ("Circle", 9f) }, world.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => (h.Node!.Name, h.Distance)));

        // Starting inside counts as a hit at distance 0.
        var inside = world.Raycast(new Vector2(4, 0.5f), new Vector2(0, 1));
        // With no surface crossed, the normal is simply the reversed ray direction.
        Assert.Equal(("Box", 0f, -new Vector2(0, 1)), (inside.Node?.Name, inside.Distance, inside.Normal));
        // The point is about 0.71 from the circle's centre, inside its radius of 1.
        Assert.Equal("Circle", world.OverlapPoint(new Vector2(10.5f, 0.5f))?.Name);
        Assert.Null(world.OverlapPoint(new Vector2(10.5f, 0.5f), 1 << 0));
        Assert.Null(world.OverlapPoint(new Vector2(7, 0)));
        // (5, 1) is exactly a corner of the box, so the border counts as inside.
        Assert.Equal(new[] { "Box" }, world.OverlapPointAll(new Vector2(5, 1)).Select(c => c.Name));
    }
}
