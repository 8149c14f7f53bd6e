/*
 * Checks that contacts, rays and point queries use a box's turned shape and not its unturned
 * bounds. Diamond builds the turned box for the 3D or 2D world, and Mover adds a small body that
 * remembers the normal of its contact. Expected values follow from the line x + y = √2 along the
 * diamond's upper-right face and its mirror images.
 */
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Physics;

/// <summary>A 2-unit box turned 45 degrees about Z is a diamond |x| + |y| &lt;= √2: shapes near its unturned corners miss it.</summary>
public class TurnedShapeTests
{
    /// <summary>
    /// About 1.414, the distance from the centre to a tip of the diamond. It is also the length of
    /// (1, 1, 0), so dividing by it gives a unit normal.
    /// </summary>
    static readonly float s_half = MathF.Sqrt(2f);

    sealed class FirstContact : Component, IContactEvents, IContactEvents2D
    {
        /// <summary>
        /// Stays null until a collision begins, which is how the test sees that a shape missed.
        /// </summary>
        public Vector3? Normal;
        public void OnCollisionEnter(ContactRecord c) => Normal = c.GetContact(0).Normal;
        public void OnCollisionEnter2D(ContactRecord2D c) => Normal = new Vector3(c.GetContact(0).Normal, 0);
    }

    static Node Diamond(bool flat)
    {
        var n = new Node("Diamond");
        n.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        if (flat) n.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        else n.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        return n;
    }

    static FirstContact Mover(string shape, float x, float y)
    {
        var n = new Node(shape);
        n.Transform.Position = new Vector3(x, y, 0);
        switch (shape)
        {
            case "sphere": n.AddComponent<SphereCollider>().Radius = 0.3f; n.AddComponent<Rigidbody>(); break;
            case "box": n.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f); n.AddComponent<Rigidbody>(); break;
            case "circle": n.AddComponent<CircleCollider2D>().Radius = 0.3f; n.AddComponent<Rigidbody2D>(); break;
            // Takes "box2d". The collider and body must be of the same world as the diamond, or
            // the two would not meet.
            default: n.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f); n.AddComponent<Rigidbody2D>(); break;
        }
        return n.AddComponent<FirstContact>();
    }

    [Theory]
    [InlineData("sphere", false)]
    [InlineData("box", false)]
    [InlineData("circle", true)]
    [InlineData("box2d", true)]
    public void ContactsFollowTheTurn(string shape, bool flat)
    {
        using var fx = new EngineFixture(frameTime: 0.02);
        Diamond(flat);
        // Beside the corner an unturned box would have: inside its bounds, outside the diamond.
        var beside = Mover(shape, 1.2f, 1.2f);
        // Just inside the diamond's upper-right face.
        var touching = Mover(shape, 0.75f, 0.75f);
        fx.Frames(1);
        // At (1.2, 1.2) the centre is (2.4 - 1.414) / 1.414, or about 0.70, from the face, while
        // the shapes reach at most 0.3 towards it. At (0.75, 0.75) that gap is only about 0.06, so
        // the second mover overlaps.
        Assert.Null(beside.Normal);
        var n = touching.Normal!.Value;
        Assert.Equal(new Vector3(1, 1, 0) / s_half, new Vector3(MathF.Round(n.X, 3), MathF.Round(n.Y, 3), MathF.Round(n.Z, 3)), new RoundedEquality());
    }

    sealed class RoundedEquality : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Allows for the rounding to three decimals and for float error in the normals.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 2e-3f;
        /// <summary>
        /// Vectors that count as equal may differ in their bits, so one constant hash keeps the
        /// equality contract.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void RaysMeetTheTurnedFace()
    {
        using var fx = new EngineFixture();
        Diamond(flat: false);
        // An unturned box would be met at x = -1, 4 units along.
        var hit = PhysicsWorld.Current.Raycast(new Ray(new Vector3(-5, 0.5f, 0), Vector3.UnitX));
        // At y = 0.5 the left face lies at x = -(1.414 - 0.5), about -0.914, so the ray from -5
        // travels about 4.086.
        Assert.Equal(5f - (s_half - 0.5f), hit.Distance, 4);
        Assert.Equal(new Vector3(-1, 1, 0) / s_half, hit.Normal, new RoundedEquality());

        Diamond(flat: true);
        var flatHit = PhysicsWorld2D.Current.Raycast(new Vector2(-5, 0.5f), Vector2.UnitX);
        Assert.Equal(5f - (s_half - 0.5f), flatHit.Distance, 4);
        Assert.Equal(new Vector3(-1, 1, 0) / s_half, new Vector3(flatHit.Normal, 0), new RoundedEquality());
        // 0.9 + 0.9 = 1.8 exceeds 1.414, though an unturned box would contain the point; 0.6 + 0.6
        // = 1.2 is inside.
        Assert.Null(PhysicsWorld2D.Current.OverlapPoint(new Vector2(0.9f, 0.9f)));
        Assert.NotNull(PhysicsWorld2D.Current.OverlapPoint(new Vector2(0.6f, 0.6f)));
    }
}
