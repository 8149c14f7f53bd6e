// The texture a font's glyphs are packed into: shelves of rows, doubled in size when full.
namespace Plume.Engine;

public sealed class FontAtlas
{
    const int StartSize = 256, MaxSize = 4096, Padding = 1;
    int m_shelfX, m_shelfY, m_shelfHeight;

    public FontAtlas(string name)
    {
        Name = name;
        Texture = NewTexture(StartSize);
        // Cell (0,0)..(1,1) stays clear: quad placeholders point their uv at it.
        m_shelfX = 2 + Padding;
        m_shelfY = Padding;
    }

    public string Name { get; }
    public Texture Texture { get; private set; }
    /// <summary>Counts rebuilds that changed the texture's size; every glyph's uv changed with it.</summary>
    public int Generation { get; private set; }

    Texture NewTexture(int size) => new(size, size) { Name = Name + " atlas" };

    /// <summary>Copies an 8-bit coverage bitmap in as white with that alpha; false when the atlas is at its limit.</summary>
    public bool TryAdd(int width, int height, ReadOnlySpan<byte> coverage, out int x, out int y)
    {
        x = y = 0;
        if (width == 0 || height == 0) return true;
        while (!TryPlace(width, height, out x, out y))
        {
            if (Texture.Width >= MaxSize) return false;
            Grow();
        }
        var pixels = Texture.Pixels;
        int stride = Texture.Width * 4;
        for (int row = 0; row < height; row++)
        {
            int o = (y + row) * stride + x * 4;
            for (int col = 0; col < width; col++, o += 4)
            {
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = coverage[row * width + col];
            }
        }
        Texture.Apply();
        return true;
    }

    bool TryPlace(int w, int h, out int x, out int y)
    {
        int size = Texture.Width;
        if (m_shelfX + w + Padding > size)
        {
            m_shelfY += m_shelfHeight + Padding;
            m_shelfX = Padding;
            m_shelfHeight = 0;
        }
        if (m_shelfY + h + Padding > size || w + 2 * Padding > size)
        {
            x = y = 0;
            return false;
        }
        x = m_shelfX;
        y = m_shelfY;
        m_shelfX += w + Padding;
        m_shelfHeight = Math.Max(m_shelfHeight, h);
        return true;
    }

    /// <summary>Doubles both sides, keeping every glyph at its pixel place (only uvs change).</summary>
    void Grow()
    {
        var old = Texture;
        var grown = NewTexture(old.Width * 2);
        var from = old.Pixels;
        var to = grown.Pixels;
        int oldStride = old.Width * 4, newStride = grown.Width * 4;
        for (int row = 0; row < old.Height; row++)
            from.Slice(row * oldStride, oldStride).CopyTo(to.Slice(row * newStride, oldStride));
        grown.Apply();
        Texture = grown;
        Generation++;
        // A shelf that ran against the old right edge can continue into the new space.
        EngineObject.DestroyImmediate(old);
    }

    /// <summary>Empties the atlas (when it is full at its largest size); glyphs are rasterised again on demand.</summary>
    public void Reset()
    {
        var old = Texture;
        Texture = NewTexture(StartSize);
        EngineObject.DestroyImmediate(old);
        m_shelfX = 2 + Padding;
        m_shelfY = Padding;
        m_shelfHeight = 0;
        Generation++;
    }
}
