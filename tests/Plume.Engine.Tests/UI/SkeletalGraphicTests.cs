// The skeletal graphic: parts placed by their bones' chain, turned by a bone animation as frames pass, tinted by the
// graphic's colour, and skeletons refused when a bone or part would hang on nothing.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI;

/// <summary>
/// Checks posed skeletons by reading the vertex stream that a headless engine fills when a frame
/// runs. Arm builds a two-bone rig and a one-second animation without playing it; Centre and Near
/// then reduce a part's quad to one point and compare it within a tolerance. Changes to the graphic
/// are followed by a frame before the stream is read, since the frame is what poses the parts.
/// </summary>
public class SkeletalGraphicTests
{
    static (SkeletalGraphic graphic, BoneAnimation wave) Arm(UiTestEngine ui)
    {
        var skeleton = new Skeleton();
        int shoulder = skeleton.AddBone("shoulder", -1, new Vector2(0, 0));
        int elbow = skeleton.AddBone("elbow", shoulder, new Vector2(40, 0));
        // At rest the part centres are easy to predict: the upper part lies 20 from the shoulder,
        // and the lower one at 40 + 15 = 55, through the elbow.
        skeleton.AddPart("upper", shoulder, new Rect(0, 0, 0.5f, 1), new Vector2(40, 10), new Vector2(20, 0));
        skeleton.AddPart("lower", elbow, new Rect(0.5f, 0, 0.5f, 1), new Vector2(30, 8), new Vector2(15, 0));
        var graphic = ui.Rect("Arm").Node.AddComponent<SkeletalGraphic>();
        graphic.Skeleton = skeleton;
        graphic.Texture = new Texture(4, 2);
        var wave = new BoneAnimation("wave");
        // The later key goes in first, so the halfway pose also proves that keys need not be added
        // in time order.
        wave.AddKey("shoulder", 1, 90);
        wave.AddKey("shoulder", 0, 0);
        wave.AddKey("elbow", 0, 0, new Vector2(0, 0));
        wave.AddKey("elbow", 1, 0, new Vector2(10, 0));
        return (graphic, wave);
    }

    /// <summary>
    /// Each part owns four consecutive vertices in the order parts were added, so part 1 starts at
    /// vertex 4.
    /// </summary>
    static Vector2 Centre(SkeletalGraphic g, int part)
    {
        var v = g.Stream.Vertices.Slice(part * 4, 4);
        var sum = Vector3.Zero;
        foreach (var x in v) sum += x.position;
        return new Vector2(sum.X / 4, sum.Y / 4);
    }

    static void Near(Vector2 wanted, Vector2 got) => Assert.True(Vector2.Distance(wanted, got) < 1e-3f, $"wanted {wanted}, got {got}");

    [Fact]
    public void PartsFollowTheirBonesChainAsTheAnimationTurnsThem()
    {
        using var ui = new UiTestEngine();
        var (g, wave) = Arm(ui);
        g.Color = new Color(1, 0, 0, 0.5f);
        ui.Frame();
        Assert.Equal(8, g.Stream.VertexCount);
        Near(new Vector2(20, 0), Centre(g, 0));
        Near(new Vector2(55, 0), Centre(g, 1));
        // Vertex 5 belongs to the lower part; half alpha is 127.5, which rounds to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), g.Stream.GetVertex(5).color);
        // The lower part's corners take the right half of the texture: top left (0.5, 1), bottom right (1, 0).
        Assert.Equal(new Vector2(0.5f, 1), g.Stream.GetVertex(4).uv0);
        Assert.Equal(new Vector2(1, 0), g.Stream.GetVertex(6).uv0);

        g.Play(wave, loop: false);
        g.AnimationTime = 1;
        // A zero time scale keeps the frame from moving the time on, so the pose is exactly the
        // one at the time set.
        g.TimeScale = 0;
        ui.Frame();
        // Turned a quarter at the shoulder: the arm points up, the elbow pushed 10 further along it.
        Near(new Vector2(0, 20), Centre(g, 0));
        // 40 to the elbow, 10 from its key and 15 to the part's centre make 65.
        Near(new Vector2(0, 65), Centre(g, 1));

        g.AnimationTime = 0.5f;
        ui.Frame();
        var c = Centre(g, 0);
        Near(new Vector2(20 * MathF.Cos(MathF.PI / 4), 20 * MathF.Sin(MathF.PI / 4)), c);
    }

    [Fact]
    public void TimeAdvancesWithFramesLoopingOrHoldingAtTheEnd()
    {
        using var ui = new UiTestEngine();
        var (g, wave) = Arm(ui);
        g.Play(wave);
        // At sixty frames a second this is 1.5 seconds, which the loop wraps to about 0.5.
        for (int i = 0; i < 90; i++) ui.Frame();
        Assert.InRange(g.AnimationTime, 0.4f, 0.6f);
        g.Play(wave, loop: false);
        for (int i = 0; i < 90; i++) ui.Frame();
        Assert.Equal(1f, g.AnimationTime);
        // Stopping brings back the rest pose; the held end pose would leave this centre at (0,
        // 20).
        g.Stop();
        ui.Frame();
        Near(new Vector2(20, 0), Centre(g, 0));
    }

    [Fact]
    public void BonesAndPartsMustHangOnSomethingAndUnknownBonesAreNamed()
    {
        var s = new Skeleton();
        // No bone exists yet, so index 0 is no valid parent; -1 marks a root.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.AddBone("arm", 0, Vector2.Zero));
        s.AddBone("root", -1, Vector2.Zero);
        Assert.Throws<ArgumentException>(() => s.AddBone("root", 0, Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.AddPart("hat", 3, new Rect(0, 0, 1, 1), Vector2.One));
        Assert.Throws<ArgumentException>(() => s.AddBone("nan", 0, new Vector2(float.NaN, 0)));

        using var ui = new UiTestEngine();
        var logged = new List<string>();
        void OnLog(LogEntry e) => logged.Add(e.Message);
        // The log event outlives this test, so the handler is removed in the finally block even
        // when an assertion fails.
        Log.EntryLogged += OnLog;
        try
        {
            var (g, _) = Arm(ui);
            var tail = new BoneAnimation("tail");
            tail.AddKey("tail", 0, 10);
            g.Play(tail);
            ui.Frame();
            Assert.Contains("SkeletalGraphic on 'Canvas/Arm': animation 'tail' moves bone 'tail', which the skeleton lacks", logged);
            // The unknown bone is reported but both parts are still drawn.
            Assert.Equal(8, g.Stream.VertexCount);
        }
        finally { Log.EntryLogged -= OnLog; }
    }
}
