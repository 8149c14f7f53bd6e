// The physics test scene: balls and a box slide inside four walls and bounce off them using the contact normal; a
// trigger zone in the middle turns whatever is inside it yellow. 2D world units are screen pixels here.
using System.Numerics;

namespace Plume.Engine;

static class PhysicsScene
{
    static readonly Color32 s_wall = new(90, 90, 110, 255), s_body = new(70, 150, 250, 255), s_inside = new(250, 210, 60, 255);

    public static void Build()
    {
        var root = new Node("Physics");
        root.AddComponent<ShapeDrawer>();
        Wall(root, 640, 20, 1240, 20);
        Wall(root, 640, 700, 1240, 20);
        Wall(root, 20, 360, 20, 700);
        Wall(root, 1260, 360, 20, 700);
        var zone = Place(root, "Zone", 640, 360);
        zone.AddComponent<BoxCollider2D>().Size = new Vector2(260, 200);
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        zone.AddComponent<Look>().Colour = new Color32(60, 60, 40, 255);
        Body(root, "Ball1", 200, 200, new Vector2(260, 180), n => n.AddComponent<CircleCollider2D>().Radius = 30);
        Body(root, "Ball2", 1000, 500, new Vector2(-200, 150), n => n.AddComponent<CircleCollider2D>().Radius = 45);
        Body(root, "Box", 900, 150, new Vector2(170, -240), n => n.AddComponent<BoxCollider2D>().Size = new Vector2(80, 60));
    }

    static Node Place(Node root, string name, float x, float y)
    {
        var n = new Node(name);
        n.SetParent(root);
        n.Transform.Position = new Vector3(x, y, 0);
        return n;
    }

    static void Wall(Node root, float x, float y, float w, float h)
    {
        var n = Place(root, "Wall", x, y);
        n.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
        n.AddComponent<Look>().Colour = s_wall;
    }

    static void Body(Node root, string name, float x, float y, Vector2 velocity, Action<Node> shape)
    {
        var n = Place(root, name, x, y);
        shape(n);
        n.AddComponent<Rigidbody2D>().Velocity = velocity;
        n.AddComponent<Look>().Colour = s_body;
        n.AddComponent<Bouncer>();
    }

    internal sealed class Look : Component
    {
        public Color32 Colour;
        public int InsideZones;
    }

    /// <summary>Reflects the body's velocity off solid contacts and counts the trigger zones it is in.</summary>
    internal sealed class Bouncer : Component, IContactEvents2D
    {
        public void OnCollisionEnter2D(ContactRecord2D contact)
        {
            var body = GetComponent<Rigidbody2D>()!;
            var n = contact.GetContact(0).Normal;
            if (Vector2.Dot(body.Velocity, n) < 0) body.Velocity = Vector2.Reflect(body.Velocity, n);
        }

        public void OnTriggerEnter2D(Collider2D other) => GetComponent<Look>()!.InsideZones++;
        public void OnTriggerExit2D(Collider2D other) => GetComponent<Look>()!.InsideZones--;
    }

    /// <summary>Draws every collider of the scene as its shape, filled with its look's colour.</summary>
    internal sealed class ShapeDrawer : SceneDrawer
    {
        readonly List<Collider2D> m_colliders = new();

        protected override void Draw(IRenderer renderer)
        {
            m_colliders.Clear();
            Node.GetComponentsInChildren(m_colliders);
            foreach (var c in m_colliders)
            {
                var look = c.GetComponent<Look>()!;
                var colour = look.InsideZones > 0 ? s_inside : look.Colour;
                var s = c.WorldShape();
                if (s.IsCircle) renderer.FillCircle(s.Center, s.Radius, colour);
                else renderer.FillBox(s.Center, s.Extents, MathF.Atan2(s.AxisX.Y, s.AxisX.X), colour);
            }
        }
    }
}
