// Packs textures into one atlas texture: rows of cells, tallest first, in the smallest power-of-two size up to a limit;
// when they do not fit at the limit, every texture is scaled down by the same factor until they do. Each cell's edge
// pixels are repeated into the padding around it, so filtered samples at a cell's border keep the cell's colour.
namespace Plume.Engine;

public static class TexturePacker
{
    /// <summary>
    /// Resizes <paramref name="atlas"/> and fills it with the textures; returns, per texture, its cell in 0..1 atlas
    /// coordinates (y upward, as uvs count). An absent texture gets a small white cell; a render texture gives what was
    /// drawn into it.
    /// </summary>
    public static Rect[] Pack(Texture atlas, IReadOnlyList<Texture?> textures, int padding, int maximumAtlasSize)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(textures);
        if (maximumAtlasSize < 1) throw new ArgumentException($"maximum atlas size must be positive, got {maximumAtlasSize}");
        padding = Math.Max(0, padding);
        int n = textures.Count;
        var rects = new Rect[n];
        if (n == 0) return rects;
        var sources = new (byte[] rgba, int w, int h)[n];
        for (int i = 0; i < n; i++) sources[i] = PixelsOf(textures[i]);

        // Same-height runs keep their order; taller rows first pack tighter.
        var order = Enumerable.Range(0, n).OrderByDescending(i => sources[i].h).ToArray();
        var sizes = new (int w, int h)[n];
        var places = new (int x, int y)[n];
        int width = 0, height = 0;
        for (float scale = 1f; ; scale *= 0.85f)
        {
            for (int i = 0; i < n; i++)
                sizes[i] = (Math.Max(1, (int)(sources[i].w * scale)), Math.Max(1, (int)(sources[i].h * scale)));
            if (TryPlace(order, sizes, places, padding, maximumAtlasSize, out width, out height)) break;
            if (sizes.All(s => s is (1, 1)))
                throw new ArgumentException($"{n} textures with {padding} pixels of padding do not fit in {maximumAtlasSize} x {maximumAtlasSize}");
        }

        atlas.Resize(width, height);
        var into = atlas.Pixels;
        for (int i = 0; i < n; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];
            Blit(sources[i], into, width, height, x, y, w, h, padding / 2);
            rects[i] = new Rect(x / (float)width, y / (float)height, w / (float)width, h / (float)height);
        }
        atlas.Apply();
        return rects;
    }

    /// <summary>Shelves from the bottom left, in the smallest power-of-two square-or-wider size that holds them.</summary>
    static bool TryPlace(int[] order, (int w, int h)[] sizes, (int x, int y)[] places, int padding, int max, out int width, out int height)
    {
        int widest = 0;
        foreach (var (w, _) in sizes) widest = Math.Max(widest, w);
        for (int side = 1; side <= max; side *= 2)
        {
            if (side < widest) continue;
            int x = 0, y = 0, shelf = 0, used = 0;
            bool fits = true;
            foreach (int i in order)
            {
                var (w, h) = sizes[i];
                if (x > 0 && x + w > side) { x = 0; y += shelf + padding; shelf = 0; }
                if (y + h > side) { fits = false; break; }
                places[i] = (x, y);
                x += w + padding;
                shelf = Math.Max(shelf, h);
                used = Math.Max(used, y + h);
            }
            if (!fits) continue;
            width = side;
            height = 1;
            while (height < used) height *= 2;
            return true;
        }
        width = height = 0;
        return false;
    }

    static (byte[] rgba, int w, int h) PixelsOf(Texture? texture)
    {
        if (texture is null || texture.IsDestroyed)
        {
            var white = new byte[4 * 4 * 4];
            Array.Fill(white, (byte)255);
            return (white, 4, 4);
        }
        if (texture is RenderTexture rt) return (rt.ReadTargetPixels(out int w, out int h), w, h);
        return (texture.Pixels.ToArray(), texture.Width, texture.Height);
    }

    /// <summary>Draws the source scaled (nearest pixel) into w × h at (x, y) from the bottom left, its edges repeated
    /// <paramref name="bleed"/> pixels outward.</summary>
    static void Blit((byte[] rgba, int w, int h) source, Span<byte> atlas, int width, int height, int x, int y, int w, int h, int bleed)
    {
        for (int dy = -bleed; dy < h + bleed; dy++)
        {
            int ay = y + dy;
            if ((uint)ay >= (uint)height) continue;
            // Both count rows from the top in memory; dy counts from the cell's bottom.
            int sy = Math.Clamp(dy, 0, h - 1) * source.h / h;
            int srcRow = (source.h - 1 - sy) * source.w, dstRow = (height - 1 - ay) * width;
            for (int dx = -bleed; dx < w + bleed; dx++)
            {
                int ax = x + dx;
                if ((uint)ax >= (uint)width) continue;
                int sx = Math.Clamp(dx, 0, w - 1) * source.w / w;
                source.rgba.AsSpan((srcRow + sx) * 4, 4).CopyTo(atlas.Slice((dstRow + ax) * 4, 4));
            }
        }
    }
}
