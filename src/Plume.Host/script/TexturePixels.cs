// Fills a texture from colours ordered bottom row first, the order the QR encoder's colour arrays use.
using Plume.Engine;

namespace Plume.Host;

static class TexturePixels
{
    public static void SetPixelsBottomUp(this Texture texture, Color32[] colours)
    {
        if (colours.Length != texture.Width * texture.Height)
            throw new ArgumentException($"{colours.Length} colours do not fill a {texture.Width}x{texture.Height} texture");
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
                texture.SetPixelBottomUp(x, y, colours[y * texture.Width + x]);
    }
}
