using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScreenPointsAndRaysAgree(bool orthographic)
    {
        using var fx = new EngineFixture(configure: o => { o.Width = 800; o.Height = 600; });
        var cam = new Node("Main Camera").AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.Transform.Position = new Vector3(0, 0, -10);
        Assert.Same(cam, Camera.Main);

        // The camera looks along +Z: the origin is in front of it, at the centre of the screen.
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(400f, centre.X, 2);
        Assert.Equal(300f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);

        var world = new Vector3(1.5f, -2f, 0);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var plane = new Plane(-Vector3.UnitZ, Vector3.Zero);
        Assert.True(plane.Raycast(ray, out float enter));
        Assert.True(Vector3.Distance(world, ray.GetPoint(enter)) < 1e-3f);
        Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(screen)) < 1e-3f);

        if (orthographic)
        {
            // Orthographic size 5: the top edge of the screen is 5 units above the centre.
            Assert.Equal(600f, cam.WorldToScreenPoint(new Vector3(0, 5, 0)).Y, 2);
        }
    }
}
