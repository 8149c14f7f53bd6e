/*
 * Checks that bottom-up access flips the row index, so with a height of 2 the bottom-up row 0 is
 * the stored row 1.
 */
using Plume.Engine;

namespace Plume.Engine.Tests;

public class TexturePixelTests
{
    [Fact]
    public void Bottom_up_access_counts_rows_from_the_last_stored_row()
    {
        var tex = new Texture(3, 2);
        tex.SetPixelBottomUp(2, 0, new Color32(255, 0, 0, 255));
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel(2, 1));
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixelBottomUp(2, 0));
        Assert.Equal(new Color(1, 0, 0, 1), tex.ReadPixel(2, 0));
        // Rows outside are ignored on writes and clamped on reads, as with top-down access.
        tex.SetPixelBottomUp(0, 2, new Color32(1, 1, 1, 1));
        tex.SetPixelBottomUp(0, -1, new Color32(1, 1, 1, 1));
        Assert.Equal(default, tex.GetPixel(0, 0));
        // Column 5 clamps to 2 and row -3 to 0, which is the red pixel set above.
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixelBottomUp(5, -3));
    }
}
