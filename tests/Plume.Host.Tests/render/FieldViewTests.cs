// Renderers switched on inside the camera's view and off outside it, a pass spread over frames; and the outline of
// a camera's view drawn as debug lines.
using System.Numerics;
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

public class FieldViewTests
{
    static Camera Eye()
    {
        var cam = new Node("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 60;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>Boxes in a row along x at z = 0: those within the view's width (about ±10 at this distance) are seen.</summary>
    static List<MeshRenderer> Row(Node parent, int count, float spacing)
    {
        var list = new List<MeshRenderer>();
        for (int i = 0; i < count; i++)
        {
            var node = new Node("Box" + i);
            node.SetParent(parent, false);
            node.Transform.Position = new Vector3((i - count / 2) * spacing, 0, 0);
            node.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube(1);
            list.Add(node.AddComponent<MeshRenderer>());
        }
        return list;
    }

    [Theory]
    [InlineData(25, 10.0, 3, 9)]   // ceiling(25 / 10) a frame: 8 slices of 3, then the last one
    [InlineData(24, 10.0, 3, 8)]   // the last slice is exactly full
    [InlineData(7, 10.0, 1, 7)]
    [InlineData(10, 2.0, 5, 2)]
    [InlineData(5, 1.0, 5, 1)]
    [InlineData(3, 0.0, 3, 1)]     // below one frame: the whole pass in one (and the node named)
    public void APassTestsCeilingOfCountOverTotalFramesEachFrame(int count, double totalFrames, int perFrame, int frames)
    {
        using var fx = new EngineFixture();
        Eye();
        var root = new Node("Props");
        var boxes = Row(root, count, 1.5f);
        var check = root.AddComponent<CheckInOrOutFieldView>();
        check.mTotalFrame = totalFrames;
        fx.Frames(1);
        check.SetCheck();
        var starts = new List<int>();
        int taken = 0;
        while (check.bIsCheck && taken < 50)
        {
            fx.Frames(1);
            taken++;
            starts.Add(check.mCurindex);
        }
        Assert.Equal(frames, taken);
        Assert.Equal(perFrame, check.mPerFrame);
        Assert.Equal(Enumerable.Range(1, frames - 1).Select(i => i * perFrame).Append(0), starts);
        Assert.Equal(count, check.CullingTestObjects.Length);
        if (totalFrames < 1) Assert.Contains(fx.Logged, e => e.Message == $"CheckInOrOutFieldView on 'Props': mTotalFrame {totalFrames} is below one frame; a pass takes one frame");
    }

    [Fact]
    public void RenderersOutsideTheFrustumPlanesAreSwitchedOffAndBackOnWhenTheyReturn()
    {
        using var fx = new EngineFixture(configure: o => { o.Width = 400; o.Height = 400; });
        var eye = Eye();
        var root = new Node("Street");
        // Spacing 3 from -36 to 36: at 10 in front of a 60° square view the half width is 5.77 (plus the box's half).
        var boxes = Row(root, 25, 3);
        var check = root.AddComponent<CheckInOrOutFieldView>();
        fx.Frames(1);
        Assert.Same(eye, check.CulingCamera);
        check.SetCheck();
        fx.Frames(9);
        Assert.False(check.bIsCheck);
        var planes = GeometryUtility.CalculateFrustumPlanes(eye);
        Assert.Equal(planes, check.planes);
        var on = boxes.Where(b => b.Enabled).Select(b => b.Node.Name).ToArray();
        Assert.Equal(new[] { "Box10", "Box11", "Box12", "Box13", "Box14" }, on);
        foreach (var b in boxes) Assert.Equal(GeometryUtility.TestPlanesAABB(planes, b.Bounds), b.Enabled);

        // Turned to the right, the camera sees other boxes; switched-off ones are tested again and come back.
        eye.Transform.Position = new Vector3(30, 0, -10);
        check.SetCheck();
        fx.Frames(9);
        Assert.Equal(new[] { "Box20", "Box21", "Box22", "Box23", "Box24" }, boxes.Where(b => b.Enabled).Select(b => b.Node.Name).ToArray());
    }

    [Fact]
    public void ScriptsMayRunASliceThemselvesAndOddInputDoesNoHarm()
    {
        using var fx = new EngineFixture();
        var root = new Node("Empty");
        var check = root.AddComponent<CheckInOrOutFieldView>();
        fx.Frames(1);
        // No camera: named once, nothing tested, the frame goes on.
        check.SetCheck();
        fx.Frames(3);
        Assert.True(check.bIsCheck);
        Assert.Single(fx.Logged, e => e.Message == "CheckInOrOutFieldView on 'Empty': no camera; nothing is tested");

        // No renderers: the pass never ends but does nothing.
        check.CulingCamera = Eye();
        fx.Frames(3);
        Assert.True(check.bIsCheck);
        Assert.Empty(check.CullingTestObjects);

        // A slice called directly, with a stale index past the end, starts again at 0.
        var boxes = Row(root, 4, 1);
        check.mCurindex = 17;
        check.bIsCheck = false;
        check.CheckGameObjInorOutFieldview();
        Assert.Equal(1, check.mPerFrame);
        Assert.Equal(1, check.mCurindex);
        Node.Destroy(boxes[1].Node);
        fx.Frames(1);
        check.CheckGameObjInorOutFieldview();
        Assert.Equal(2, check.mCurindex);
        check.CheckGameObjInorOutFieldview();
        Assert.Equal(0, check.mCurindex);
        Assert.False(check.bIsCheck);
    }

    [Fact]
    public void TheViewOutlineIsDrawnAtBothDistancesEveryFrame()
    {
        using var fx = new EngineFixture(configure: o => { o.Width = 400; o.Height = 200; });
        var eye = Eye();
        eye.Transform.Position = Vector3.Zero;
        var view = new Node("View").AddComponent<CameraView>();
        fx.Frames(1);
        Assert.Same(eye, view.theCamera);
        Assert.Equal(8, fx.Backend.World.LinesDrawn);
        fx.Frames(1);
        Assert.Equal(8, fx.Backend.World.LinesDrawn);

        var corners = new Vector3[4];
        view.GetCorners(12, corners);
        float h = 12 * MathF.Tan(MathF.PI / 6), w = h * 2;
        var wanted = new[] { new Vector3(-w, h, 12), new Vector3(w, h, 12), new Vector3(w, -h, 12), new Vector3(-w, -h, 12) };
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(wanted[i], corners[i]) < 1e-4f, $"corner {i}: {corners[i]}");

        var lonely = new Node("Lonely");
        Node.Destroy(eye.Node);
        fx.Frames(1);
        lonely.AddComponent<CameraView>();
        fx.Frames(2);
        Assert.Contains(fx.Logged, e => e.Message == "CameraView on 'Lonely': no camera; no outline is drawn");
        Assert.Equal(0, fx.Backend.World.LinesDrawn);
    }
}
