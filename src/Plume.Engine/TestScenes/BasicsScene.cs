// The first engine test scene: nested transforms, frame ticks and a stepped task, drawn as coloured quads.
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Builds a small solar system and a pulsing square to exercise nested transforms, per-frame
/// updates and stepped tasks. Build makes the node tree under one root, whose QuadDrawer gathers
/// the ColouredQuad components below it and draws them. Spinner turns its node in Update and so
/// carries the children along, while Pulse starts a task that rescales its own node.
/// </summary>
static class BasicsScene
{
    public static void Build()
    {
        var root = new Node("Basics");
        root.AddComponent<QuadDrawer>();
        var sun = new Node("Sun");
        sun.SetParent(root);
        sun.Transform.LocalPosition = new Vector3(640, 360, 0);
        sun.AddComponent<Spinner>().DegreesPerSecond = 45f;
        sun.AddComponent<ColouredQuad>().Set(160, new Color32(250, 200, 60, 255));
        var planet = new Node("Planet");
        // Being a child of the sun, the planet orbits at the sun's 45 degrees a second. Its own
        // spin brings its world rotation to 45 - 120 = -75, the rate at which the moon circles it.
        planet.SetParent(sun, false);
        planet.Transform.LocalPosition = new Vector3(220, 0, 0);
        planet.AddComponent<Spinner>().DegreesPerSecond = -120f;
        planet.AddComponent<ColouredQuad>().Set(70, new Color32(70, 150, 250, 255));
        var moon = new Node("Moon");
        moon.SetParent(planet, false);
        moon.Transform.LocalPosition = new Vector3(70, 0, 0);
        moon.AddComponent<ColouredQuad>().Set(24, new Color32(230, 230, 240, 255));
        var blinker = new Node("Blinker");
        blinker.SetParent(root);
        blinker.Transform.LocalPosition = new Vector3(90, 90, 0);
        blinker.AddComponent<ColouredQuad>().Set(60, new Color32(220, 60, 90, 255));
        blinker.AddComponent<Pulse>();
    }

    internal sealed class Spinner : Component
    {
        public float DegreesPerSecond;
        protected internal override void Update() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * Time.DeltaTime));
    }

    /// <summary>Grows and shrinks in steps from a stepped task.</summary>
    internal sealed class Pulse : Component
    {
        protected internal override void Start() => StartTask(Run());

        System.Collections.IEnumerator Run()
        {
            while (true)
            {
                // Growth is counted in frames, not seconds: the scale climbs from 1 to 1 + 29/30,
                // about 1.97, and holds there during the first wait.
                for (int i = 0; i < 30; i++)
                {
                    Transform.LocalScale = new Vector3(1f + i / 30f);
                    yield return null;
                }
                yield return new WaitForSeconds(0.25f);
                Transform.LocalScale = Vector3.One;
                yield return new WaitForSeconds(0.25f);
            }
        }
    }
}
