/*
 * Checks the engine's math helpers against values worked out by hand, with no engine running and
 * no state shared between tests.
 */
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// The values just beside 2.5 show that only an exact half goes to the even neighbour: 2.4999
    /// gives 2, 2.5 gives 2 and 2.5001 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    public void RoundToIntSendsHalvesToEven(float value, int expected) => Assert.Equal(expected, Mathf.RoundToInt(value));

    /// <summary>
    /// A channel is clamped to 0..1, multiplied by 255 and rounded: 0.5 gives 127.5 and so 128, and
    /// 0.998 gives 254.49 and so 254.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(1f / 255f, 1)]
    [InlineData(0.998f, 254)]
    [InlineData(1.7f, 255)]
    public void ColourChannelsClampScaleAndRound(float channel, byte expected)
    {
        Color32 c = new Color(channel, channel, channel, channel);
        Assert.Equal(expected, c.r);
        Assert.Equal(expected, c.a);
    }

    [Fact]
    public void CeilFloorAndApproximately()
    {
        Assert.Equal((2, 1, -1, -2), (Mathf.CeilToInt(1.01f), Mathf.FloorToInt(1.99f), Mathf.CeilToInt(-1.5f), Mathf.FloorToInt(-1.5f)));
        Assert.True(Mathf.Approximately(0.1f + 0.2f, 0.3f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        Assert.Equal(0.5f, Mathf.Lerp(0, 1, 0.5f));
        // The factor 3 is clamped to 1, so Lerp does not run past its end value.
        Assert.Equal(1f, Mathf.Lerp(0, 1, 3f));
    }

    [Fact]
    public void EulerRoundTripsAndRaysHitBoxesAndPlanes()
    {
        var e = new Vector3(30, 45, 60);
        var back = QuaternionUtil.ToEuler(QuaternionUtil.Euler(e));
        Assert.Equal(e.X, back.X, 3);
        Assert.Equal(e.Y, back.Y, 3);
        Assert.Equal(e.Z, back.Z, 3);

        // The second vector is the full size, so the box spans z 9 to 11 and the ray enters at 9.
        var box = new Bounds(new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Assert.True(box.IntersectRay(new Ray(Vector3.Zero, Vector3.UnitZ), out float d));
        Assert.Equal(9f, d, 4);
        Assert.False(box.IntersectRay(new Ray(new Vector3(5, 0, 0), Vector3.UnitZ), out _));
        Assert.True(new Plane(new Vector3(0, 1, 0), Vector3.Zero).Raycast(new Ray(new Vector3(0, 5, 0), -new Vector3(0, 1, 0)), out float enter));
        Assert.Equal(5f, enter, 4);
    }
}
