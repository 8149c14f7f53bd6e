/*
 * Lets colliders meet, overlap and part at one physics tick per 0.02 s frame, and checks which
 * contact and trigger events each node hears and in which tick. A Journal on a node turns the
 * callbacks into "tick:Event" strings. Slide produces one complete pass of a mover through a still
 * shape, and Expected builds the list that such a pass must leave on both sides. The remaining
 * tests set up overlapping colliders by hand to cover pairs that must stay silent, child colliders
 * and a collider disabled during contact.
 */
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>Writes each contact or trigger event as "tick:Event" and keeps the first contact record's values.</summary>
    sealed class Journal : Component, IContactEvents, IContactEvents2D
    {
        public readonly List<string> Events = new();
        public (Vector3 normal, Vector3 relative, int count, string other)? FirstContact;
        /// <summary>
        /// Starts at -1 so that an exit reporting 0 contacts can be told from no exit at all.
        /// </summary>
        public int ExitContactCount = -1;

        /// <summary>
        /// Stamps the physics tick, not the frame number, because contacts are found per fixed
        /// step.
        /// </summary>
        void Note(string what) => Events.Add($"{Engine.Require().TimeState.FixedStepCount}:{what}");

        void Contact(string what, Vector3 normal, Vector3 relative, int count, string other)
        {
            Note(what);
            // The prefix test matches both "Enter" and "Enter2D". A later Enter would overwrite
            // the value, so it is the first contact only while a pass has a single Enter, as in
            // Slide.
            if (what.StartsWith("Enter")) FirstContact = (normal, relative, count, other);
            if (what.StartsWith("Exit")) ExitContactCount = count;
        }

        public void OnCollisionEnter(ContactRecord c) => Contact("Enter", c.GetContact(0).Normal, c.RelativeVelocity, c.ContactCount, c.Node.Name);
        public void OnCollisionStay(ContactRecord c) => Note("Stay");
        /// <summary>
        /// Passes a default normal instead of reading GetContact(0), since an exit record carries
        /// no contacts; the slide test checks that its count is 0.
        /// </summary>
        public void OnCollisionExit(ContactRecord c) => Contact("Exit", default, c.RelativeVelocity, c.ContactCount, c.Node.Name);
        public void OnTriggerEnter(Collider other) => Note("TriggerEnter " + other.Name);
        public void OnTriggerStay(Collider other) => Note("TriggerStay");
        public void OnTriggerExit(Collider other) => Note("TriggerExit " + other.Name);

        public void OnCollisionEnter2D(ContactRecord2D c) =>
            Contact("Enter2D", new Vector3(c.GetContact(0).Normal, 0), new Vector3(c.RelativeVelocity, 0), c.ContactCount, c.Node.Name);
        public void OnCollisionStay2D(ContactRecord2D c) => Note("Stay2D");
        public void OnCollisionExit2D(ContactRecord2D c) => Contact("Exit2D", default, new Vector3(c.RelativeVelocity, 0), c.ContactCount, c.Node.Name);
        public void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter2D " + other.Name);
        public void OnTriggerStay2D(Collider2D other) => Note("TriggerStay2D");
        public void OnTriggerExit2D(Collider2D other) => Note("TriggerExit2D " + other.Name);
    }

    static void AddShape(Node node, string shape, bool trigger)
    {
        switch (shape)
        {
            case "box": node.AddComponent<BoxCollider>().IsTrigger = trigger; break;
            case "sphere": node.AddComponent<SphereCollider>().IsTrigger = trigger; break;
            case "box2d": node.AddComponent<BoxCollider2D>().IsTrigger = trigger; break;
            // Any name not listed above ends up here, so a misspelt shape silently becomes a 2D
            // circle.
            default: node.AddComponent<CircleCollider2D>().IsTrigger = trigger; break;
        }
    }

    /// <summary>
    /// A unit-sized mover at x = -3.05 slides through a unit-sized still shape at 0.1 a tick: the shapes touch from
    /// tick 21 (x = -0.95) to tick 40 (x = 0.95) and part in tick 41.
    /// </summary>
    static (Journal mover, Journal still) Slide(EngineFixture fx, string moverShape, string stillShape, bool trigger)
    {
        // The suffix of the mover's shape picks the 2D or 3D body, so both shape names of a pair
        // must belong to the same world. The still shape gets no body: one body in the pair is
        // enough for events. A speed of 5 over 0.02 s gives the 0.1 a tick.
        bool flat = moverShape.EndsWith("2d");
        var mover = new Node("Mover");
        mover.Transform.Position = new Vector3(-3.05f, 0, 0);
        AddShape(mover, moverShape, false);
        if (flat) mover.AddComponent<Rigidbody2D>().Velocity = new Vector2(5, 0);
        else mover.AddComponent<Rigidbody>().Velocity = new Vector3(5, 0, 0);
        var still = new Node("Still");
        AddShape(still, stillShape, trigger);
        var journals = (mover.AddComponent<Journal>(), still.AddComponent<Journal>());
        // Runs four ticks past the exit in tick 41, so a repeated or late event would show up in
        // the lists.
        fx.Frames(45);
        return journals;
    }

    /// <summary>
    /// Range(22, 19) yields ticks 22 to 40, so the list holds one enter, nineteen stays and one
    /// exit.
    /// </summary>
    static string[] Expected(string enter, string stay, string exit) =>
        new[] { "21:" + enter }.Concat(Enumerable.Range(22, 19).Select(t => $"{t}:{stay}")).Append("41:" + exit).ToArray();

    /// <summary>
    /// Mixed shapes appear in both orders, because the normal must point the right way whichever
    /// shape is the mover.
    /// </summary>
    [Theory]
    [InlineData("box", "box")]
    [InlineData("box", "sphere")]
    [InlineData("sphere", "box")]
    [InlineData("sphere", "sphere")]
    [InlineData("box2d", "box2d")]
    [InlineData("box2d", "circle2d")]
    [InlineData("circle2d", "box2d")]
    [InlineData("circle2d", "circle2d")]
    public void ContactBeginsStaysAndEndsOnBothNodes(string moverShape, string stillShape)
    {
        using var fx = new EngineFixture(frameTime: 0.02);
        var (mover, still) = Slide(fx, moverShape, stillShape, trigger: false);
        string d = moverShape.EndsWith("2d") ? "2D" : "";
        var expected = Expected("Enter" + d, "Stay" + d, "Exit" + d);
        Assert.Equal(expected, mover.Events);
        Assert.Equal(expected, still.Events);

        // The normal points from the other collider towards the receiver; relative velocity is the other's minus own.
        var (normal, relative, count, other) = mover.FirstContact!.Value;
        // The still shape has velocity 0, so the mover sees 0 - 5 = -5 along x; the still side
        // sees the opposite sign for both vectors.
        Assert.Equal((new Vector3(-1, 0, 0), new Vector3(-5, 0, 0), 1, "Still"), (Round(normal), relative, count, other));
        (normal, relative, count, other) = still.FirstContact!.Value;
        Assert.Equal((new Vector3(1, 0, 0), new Vector3(5, 0, 0), 1, "Mover"), (Round(normal), relative, count, other));
        Assert.Equal(0, mover.ExitContactCount);
    }

    /// <summary>
    /// Removes float noise from the normal before the exact tuple comparison; velocity and count
    /// are compared unrounded.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    [Theory]
    [InlineData("sphere", "box", "")]
    [InlineData("box", "sphere", "")]
    [InlineData("circle2d", "box2d", "2D")]
    [InlineData("box2d", "circle2d", "2D")]
    public void TriggersReportTheOtherColliderAndNoContacts(string moverShape, string stillShape, string d)
    {
        using var fx = new EngineFixture(frameTime: 0.02);
        var (mover, still) = Slide(fx, moverShape, stillShape, trigger: true);
        // Only the still collider is a trigger, yet both sides get trigger events, each naming the
        // other node. Comparing the full list also proves that no collision event slips in
        // between.
        Assert.Equal(Expected($"TriggerEnter{d} Still", "TriggerStay" + d, $"TriggerExit{d} Still"), mover.Events);
        Assert.Equal(Expected($"TriggerEnter{d} Mover", "TriggerStay" + d, $"TriggerExit{d} Mover"), still.Events);
    }

    [Fact]
    public void PairsWithoutABodyOrWithinOneBodyNeverTouch()
    {
        using var fx = new EngineFixture(frameTime: 0.02);
        // Two overlapping static colliders, and two overlapping colliders under one rigidbody.
        var a = new Node("A");
        a.AddComponent<BoxCollider>();
        var journalA = a.AddComponent<Journal>();
        var b = new Node("B");
        b.AddComponent<SphereCollider>();
        var body = new Node("Body");
        // Keeps the body ten units away from A and B, which have colliders at the origin. Closer,
        // it would touch them and fill its journal for a reason this test is not about.
        body.Transform.Position = new Vector3(10, 0, 0);
        body.AddComponent<Rigidbody>();
        var journalBody = body.AddComponent<Journal>();
        var part1 = new Node("Part1");
        part1.SetParent(body, false);
        part1.AddComponent<BoxCollider>();
        var part2 = new Node("Part2");
        part2.SetParent(body, false);
        part2.AddComponent<SphereCollider>();
        fx.Frames(5);
        Assert.Empty(journalA.Events);
        Assert.Empty(journalBody.Events);
    }

    [Fact]
    public void ChildCollidersReportToTheirBodysNodeAndDisablingEndsTheContact()
    {
        using var fx = new EngineFixture(frameTime: 0.02);
        var body = new Node("Body");
        body.AddComponent<Rigidbody>();
        // The journal sits on the body's node while the collider sits on its child, so events
        // arrive here only if they are sent to the body's node.
        var bodyJournal = body.AddComponent<Journal>();
        var part = new Node("Part");
        part.SetParent(body, false);
        part.AddComponent<BoxCollider>();
        var wall = new Node("Wall");
        // Two unit boxes with centres 0.5 apart overlap from the start, so Enter comes in tick 1
        // without any movement.
        wall.Transform.Position = new Vector3(0.5f, 0, 0);
        var wallCollider = wall.AddComponent<BoxCollider>();
        var wallJournal = wall.AddComponent<Journal>();
        fx.Frames(3);
        Assert.Equal(new[] { "1:Enter", "2:Stay", "3:Stay" }, bodyJournal.Events);
        // The change is noticed in the next tick, number 4. The second of the two frames shows
        // that Exit is not repeated.
        wallCollider.Enabled = false;
        fx.Frames(2);
        // The other side hears the contact end; nothing more follows.
        Assert.Equal(new[] { "1:Enter", "2:Stay", "3:Stay", "4:Exit" }, bodyJournal.Events);
        // The wall hears the exit as well, although it is its own collider that was disabled.
        Assert.Equal(new[] { "1:Enter", "2:Stay", "3:Stay", "4:Exit" }, wallJournal.Events);
    }
}
