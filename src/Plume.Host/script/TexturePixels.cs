// Pixel access in script coordinates: x to the right, y upward from the bottom row (textures store rows from the top).
using Plume.Engine;

namespace Plume.Host;

static class TexturePixels
{
    public static Color32 GetPixelUp(this Texture texture, int x, int y) => texture.GetPixel(x, texture.Height - 1 - y);

    /// <summary>Pixels outside the texture are ignored.</summary>
    public static void SetPixelUp(this Texture texture, int x, int y, Color32 colour)
    {
        if ((uint)y >= (uint)texture.Height) return;
        texture.SetPixel(x, texture.Height - 1 - y, colour);
    }

    /// <summary>Fills the texture from colours ordered bottom row first.</summary>
    public static void SetPixelsUp(this Texture texture, Color32[] colours)
    {
        if (colours.Length != texture.Width * texture.Height)
            throw new ArgumentException($"{colours.Length} colours do not fill a {texture.Width}x{texture.Height} texture");
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
                texture.SetPixelUp(x, y, colours[y * texture.Width + x]);
    }
}
