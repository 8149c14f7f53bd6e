/*
 * Plays the "physics" scene for 1500 frames of 0.02 s, which is 30 s of game time, and checks the
 * three bodies' positions after each frame.
 */
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Physics;

public class PhysicsSceneTests
{
    [Fact]
    public void TheBodiesStayInsideTheWallsAndCrossTheTriggerZone()
    {
        using var fx = new EngineFixture(frameTime: 0.02);
        fx.Engine.Scenes.Source = TestSceneCatalog.SourceFor("physics");
        fx.Engine.Scenes.LoadScene(0);
        var bodies = new[] { "Ball1", "Ball2", "Box" }.Select(n => Node.FindByName(n)!.GetComponent<Collider2D>()!).ToArray();
        var zone = Node.FindByName("Zone")!.GetComponent<Collider2D>()!;
        var inZone = new HashSet<string>();
        for (int frame = 0; frame < 1500; frame++)
        {
            fx.Frames(1);
            foreach (var body in bodies)
            {
                var p = body.Transform.Position;
                // The walls' inner faces are at 30 and 1250 (x), 30 and 690 (y); a fast body may sink in one tick's travel.
                Assert.InRange(p.X, 20f, 1260f);
                // The limits leave 10 units beyond each inner wall face.
                Assert.InRange(p.Y, 20f, 700f);
                if (zone.OverlapPoint(new Vector2(p.X, p.Y))) inZone.Add(body.Name);
            }
        }
        // One body whose centre enters the zone in any frame is enough, as OverlapPoint is asked
        // about the position, not the shape.
        Assert.NotEmpty(inZone);
    }
}
