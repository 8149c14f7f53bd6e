// What the UI utilities do that scripts cannot observe: the file log's line for a missing camera, and the scaling
// arithmetic on a gradient where every target pixel's expected blend can be worked out.
using System.Numerics;
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

public class UIUtilsTests
{
    [Fact]
    public void AMissingImageOrCameraIsWrittenToTheAppendedLog()
    {
        using var engine = new EngineFixture();
        LogUtils.allLogStr.Clear();
        RawImage? img = null;
        UIUtils.GetCameraRawImage(ref img, null, 16, 0);
        Assert.Contains("RowImage或Camera不存在！", LogUtils.allLogStr.ToString());
        Assert.Contains(engine.Logged, e => e.Message == "RowImage或Camera不存在！");
    }

    [Fact]
    public void BilinearBlendsNeighboursByTheirDistance()
    {
        using var engine = new EngineFixture();
        // A 2 × 1 ramp from 0 to 200 in red, scaled to 4 × 1 (step 0.5): 0, 100, 200, 200 (the last clamps at the edge).
        var src = new Texture(2, 1);
        src.SetPixelBottomUp(0, 0, new Color32(0, 0, 0, 255));
        src.SetPixelBottomUp(1, 0, new Color32(200, 0, 0, 255));
        var scaled = UIUtils.ScaleTextureBilinear(src, 2);
        Assert.Equal(new byte[] { 0, 100, 200, 200 }, Enumerable.Range(0, 4).Select(x => scaled.GetPixelBottomUp(x, 0).r).ToArray());
    }

    [Fact]
    public void RotationByAQuarterTurnMovesRowsIntoColumns()
    {
        using var engine = new EngineFixture();
        var src = new Texture(4, 4);
        for (int x = 0; x < 4; x++) src.SetPixelBottomUp(x, 0, new Color32(255, 0, 0, 255));   // the bottom row red
        var turned = UIUtils.RotateTexture(src, 90);
        // srcY = trunc(c·dy − s·dx + 2), srcX = trunc(s·dy + c·dx + 2): at 90° the bottom row lands in column 3.
        for (int y = 0; y < 4; y++)
        {
            int dy = y - 2, dx = 3 - 2;
            float r = 90 / 57.295776f;
            int srcY = (int)(MathF.Cos(r) * dy - MathF.Sin(r) * dx + 2);
            Assert.Equal(srcY == 0 ? 255 : 0, turned.GetPixelBottomUp(3, y).r);
        }
    }
}
