// The texture arithmetic of the UI utilities: bilinear resampling with a step per axis, and nearest-pixel rotation
// about the centre. Pixel (x, y) counts from the bottom-left; the texture's rows are stored from the top.
using Plume.Engine;

namespace Plume.Host;

static class TextureResampling
{
    public const int MaxEdge = 16384;

    public static Texture Bilinear(Texture source, int width, int height, float stepX, float stepY)
    {
        int w = source.Width, h = source.Height;
        var src = source.Pixels;
        // Written straight into the target's stored rows (from the top), whatever order its constructor takes.
        var target = new Texture(width, height);
        var rgba = target.Pixels;
        const float inv = 1f / 255f;
        for (int i = 0; i < height; i++)
        {
            float v = stepY * i;
            int y0 = Math.Min(h - 1, (int)MathF.Floor(v)), y1 = Math.Min(h - 1, y0 + 1);
            float fy = v - y0;
            // Bottom-up rows to stored rows.
            int row0 = (h - 1 - y0) * w, row1 = (h - 1 - y1) * w, outRow = (height - 1 - i) * width;
            for (int j = 0; j < width; j++)
            {
                float u = stepX * j;
                int x0 = Math.Min(w - 1, (int)MathF.Floor(u)), x1 = Math.Min(w - 1, x0 + 1);
                float fx = u - x0;
                float k00 = (1 - fx) * (1 - fy), k10 = fx * (1 - fy), k01 = (1 - fx) * fy, k11 = fx * fy;
                int p00 = (row0 + x0) * 4, p10 = (row0 + x1) * 4, p01 = (row1 + x0) * 4, p11 = (row1 + x1) * 4, o = (outRow + j) * 4;
                for (int ch = 0; ch < 4; ch++)
                {
                    float c = (src[p00 + ch] * k00 + src[p10 + ch] * k10 + src[p01 + ch] * k01 + src[p11 + ch] * k11) * inv;
                    rgba[o + ch] = (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f, MidpointRounding.ToEven);
                }
            }
        }
        target.Apply();
        return target;
    }

    public static Texture Rotate(Texture texture, float eulerAngles)
    {
        int w = texture.Width, h = texture.Height, hw = w / 2, hh = h / 2;
        float r = eulerAngles / 57.295776f, s = MathF.Sin(r), c = MathF.Cos(r);
        var src = texture.Pixels;
        var target = new Texture(w, h);
        var rgba = target.Pixels;
        for (int y = 0; y < h; y++)
        {
            int dy = y - hh;
            for (int x = 0; x < w; x++)
            {
                int dx = x - hw;
                float fy = c * dy - s * dx + hh, fx = s * dy + c * dx + hw;
                // Truncation toward zero; NaN angles leave every pixel transparent.
                if (!(fy > -1 && fy < h && fx > -1 && fx < w)) continue;
                int srcY = (int)fy, srcX = (int)fx;
                if (srcY < 0 || srcY >= h || srcX < 0 || srcX >= w) continue;
                int from = ((h - 1 - srcY) * w + srcX) * 4, to = ((h - 1 - y) * w + x) * 4;
                rgba[to] = src[from]; rgba[to + 1] = src[from + 1]; rgba[to + 2] = src[from + 2]; rgba[to + 3] = src[from + 3];
            }
        }
        target.Apply();
        return target;
    }
}
