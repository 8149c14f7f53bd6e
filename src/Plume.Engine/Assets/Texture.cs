// A CPU-side RGBA texture, uploaded to the drawing side on first draw and again only after a change. Render textures
// are textures too, drawn into by cameras.
namespace Plume.Engine;

public class Texture : EngineObject
{
    byte[] m_pixels;
    IGpuTexture? m_gpu;
    bool m_gpuDirty = true, m_wrapDirty;
    TextureWrapMode m_wrap;

    /// <param name="rgba">RGBA rows from the bottom (row 0 is the bottom row, as scripts count), or null for a blank
    /// texture.</param>
    public Texture(int width, int height, byte[]? rgba = null) : this(width, height, rgba, fromTop: false) { }

    Texture(int width, int height, byte[]? rgba, bool fromTop)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture size {width}x{height} is not positive");
        if (rgba != null && rgba.Length != width * height * 4)
            throw new ArgumentException($"pixel data of a {width}x{height} texture is {width * height * 4} bytes (4 per pixel), got {rgba.Length}");
        Width = width;
        Height = height;
        m_pixels = rgba == null ? new byte[width * height * 4] : fromTop ? rgba : FlipRows(rgba, width, height);
    }

    /// <summary>A texture of RGBA rows from the top, as <see cref="Pixels"/> holds them (decoders and resamplers
    /// make these); the array is used as it is.</summary>
    public static Texture FromTopRows(int width, int height, byte[] rgba) => new(width, height, rgba, fromTop: true);

    /// <summary>Decodes PNG or JPEG bytes.</summary>
    public static Texture FromEncoded(ReadOnlySpan<byte> bytes, string name = "")
    {
        var rgba = ImageCodec.Decode(bytes, out int w, out int h);
        var texture = FromTopRows(w, h, rgba);
        texture.Name = name;
        return texture;
    }

    // Rows from the bottom to rows from the top (and back).
    static byte[] FlipRows(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var flipped = new byte[rgba.Length];
        int row = width * 4;
        for (int y = 0; y < height; y++) rgba.Slice(y * row, row).CopyTo(flipped.AsSpan((height - 1 - y) * row));
        return flipped;
    }

    /// <summary>Whether its pixels live on the CPU (render textures keep theirs on the drawing side).</summary>
    public virtual bool IsReadable => true;

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Counts uploads to the drawing side (tests check that unchanged textures upload once).</summary>
    public int UploadCount { get; private set; }

    /// <summary>RGBA rows from the top. Call <see cref="Apply"/> after writing to it.</summary>
    public Span<byte> Pixels => m_pixels;

    public Color32 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Color32(m_pixels[i], m_pixels[i + 1], m_pixels[i + 2], m_pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        m_pixels[i] = c.r; m_pixels[i + 1] = c.g; m_pixels[i + 2] = c.b; m_pixels[i + 3] = c.a;
    }

    /// <summary>How uvs outside 0..1 sample: clamped to the edge (the default) or tiled.</summary>
    public TextureWrapMode WrapMode
    {
        get => m_wrap;
        set { if (m_wrap != value) { m_wrap = value; m_wrapDirty = true; } }
    }

    // Scripts and sprite rects count y upward from the bottom row; the pixel rows above are stored from the top.

    public Color32 GetPixelBottomUp(int x, int y) => GetPixel(x, Height - 1 - y);

    /// <summary>Pixels outside the texture are ignored.</summary>
    public void SetPixelBottomUp(int x, int y, Color32 c)
    {
        if ((uint)y >= (uint)Height) return;
        SetPixel(x, Height - 1 - y, c);
    }

    /// <summary>A pixel as scripts read it: a float colour, y upward.</summary>
    public Color ReadPixel(int x, int y) => GetPixelBottomUp(x, y);

    /// <summary>A pixel as scripts write it, y upward; shown after <see cref="Apply"/>.</summary>
    public void WritePixel(int x, int y, Color c) => SetPixelBottomUp(x, y, c);

    /// <summary>Every pixel, rows from the bottom, as scripts read them.</summary>
    public Color[] ReadPixels()
    {
        var all = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) all[y * Width + x] = GetPixelBottomUp(x, y);
        return all;
    }

    /// <summary>Writes every pixel, rows from the bottom (width × height colours); shown after <see cref="Apply"/>.</summary>
    public void WritePixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != Width * Height)
            throw new ArgumentException($"SetPixels needs {Width * Height} colours for {Width}x{Height}, not {colors.Length}");
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixelBottomUp(x, y, colors[y * Width + x]);
    }

    /// <summary>
    /// Copies the pixels of the drawn frame inside <paramref name="source"/> (frame pixels, origin at the bottom left) into
    /// this texture with its bottom-left corner at (destX, destY), y upward; whatever lies outside the frame or the
    /// texture is left out. Read it at the end of a frame, after drawing; a backend without frames (headless) fails.
    /// While <see cref="RenderTexture.Active"/> is set, its pixels are read instead of the frame's.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        int fw, fh;
        var frame = RenderTexture.Active is { } active ? active.ReadTargetPixels(out fw, out fh)
            : Engine.Require().Backend.ReadFrame(out fw, out fh)
            ?? throw new InvalidOperationException("there is no drawn frame to read pixels from (the backend draws nothing)");
        int x0 = (int)source.x, y0 = (int)source.y, w = (int)source.width, h = (int)source.height;
        for (int row = 0; row < h; row++)
        {
            int sy = y0 + row, dy = destY + row;
            if ((uint)sy >= (uint)fh || (uint)dy >= (uint)Height) continue;
            // Both keep their rows from the top.
            int srcRow = (fh - 1 - sy) * fw, dstRow = (Height - 1 - dy) * Width;
            int from = Math.Max(0, Math.Max(-x0, -destX)), to = Math.Min(w, Math.Min(fw - x0, Width - destX));
            if (to <= from) continue;
            frame.AsSpan((srcRow + x0 + from) * 4, (to - from) * 4).CopyTo(m_pixels.AsSpan((dstRow + destX + from) * 4));
        }
    }

    /// <summary>Marks the pixels changed so the next draw uploads them.</summary>
    public void Apply() => m_gpuDirty = true;

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        m_pixels = new byte[width * height * 4];
        m_gpu?.Dispose();
        m_gpu = null;
        m_gpuDirty = true;
    }

    public byte[] EncodeToPng() => ImageCodec.EncodePng(m_pixels, Width, Height);
    public byte[] EncodeToJpg(int quality = 75) => ImageCodec.EncodeJpeg(m_pixels, Width, Height, quality);

    /// <summary>The drawing side's copy, created or refreshed when the pixels changed.</summary>
    public virtual IGpuTexture GetGpuTexture(IRenderer renderer)
    {
        if (m_gpu == null || m_gpu.Width != Width || m_gpu.Height != Height)
        {
            m_gpu?.Dispose();
            m_gpu = renderer.CreateTexture(Width, Height, m_pixels);
            UploadCount++;
            m_wrapDirty = m_wrap != TextureWrapMode.Clamp;
        }
        else if (m_gpuDirty)
        {
            m_gpu.Update(m_pixels);
            UploadCount++;
        }
        m_gpuDirty = false;
        if (m_wrapDirty)
        {
            m_gpu.SetWrap(m_wrap);
            m_wrapDirty = false;
        }
        return m_gpu;
    }

    protected internal override void OnObjectDestroyed()
    {
        m_gpu?.Dispose();
        m_gpu = null;
    }
}
