// A texture that cameras draw into: width, height and depth bits, made on the drawing side when first used and
// released with Release or Destroy. Usable wherever a texture is (raw images, material slots); ReadBack copies it out.
namespace Plume.Engine;

public sealed class RenderTexture : Texture
{
    /// <summary>The largest side a render texture may have.</summary>
    public const int MaxSize = 4096;

    IRenderTarget? m_target;
    bool m_failed;

    public RenderTexture(int width, int height, int depth = 24) : base(CheckSize(width, height), height)
    {
        if (depth is not (0 or 16 or 24 or 32)) throw new ArgumentException($"render texture depth must be 0, 16, 24 or 32 bits, got {depth}");
        Depth = depth;
        Name = $"RenderTexture {width}x{height}";
    }

    static int CheckSize(int width, int height) =>
        width < 1 || height < 1 || width > MaxSize || height > MaxSize
            ? throw new ArgumentException($"render texture size {width}x{height} is outside 1..{MaxSize} on each side")
            : width;

    public int Depth { get; }

    public override bool IsReadable => false;

    /// <summary>The render texture that <see cref="Texture.ReadPixels"/> reads from instead of the screen.</summary>
    public static RenderTexture? Active { get; set; }

    public bool IsCreated() => m_target != null;

    /// <summary>Makes the drawing side's target now (it is otherwise made on first draw). False when it cannot be made.</summary>
    public bool Create() => Target() != null;

    /// <summary>Frees the drawing side's target; the next draw makes a new, cleared one.</summary>
    public void Release()
    {
        m_target?.Dispose();
        m_target = null;
        m_failed = false;
    }

    internal IRenderTarget? Target()
    {
        if (m_target != null || m_failed) return m_target;
        var world = (Engine.Current?.Backend as IWorldBackend)?.WorldRenderer;
        if (world == null) return null;
        try
        {
            m_target = world.CreateRenderTarget(Width, Height, Depth);
        }
        catch (InvalidOperationException ex)
        {
            // Logged once; the render texture then stays empty and the frame goes on.
            m_failed = true;
            Log.Error($"render texture '{Name}': {ex.Message}");
        }
        return m_target;
    }

    public override IGpuTexture GetGpuTexture(IRenderer renderer) => Target()?.ColorTexture ?? base.GetGpuTexture(renderer);

    /// <summary>What was drawn into it, as RGBA rows from the top (all transparent before the first draw).</summary>
    internal byte[] ReadTargetPixels(out int width, out int height)
    {
        width = Width;
        height = Height;
        var pixels = new byte[Width * Height * 4];
        Target()?.Read(pixels);
        return pixels;
    }

    /// <summary>Copies what was drawn into it into its own pixels and into a new CPU texture.</summary>
    public Texture ReadBack()
    {
        var pixels = ReadTargetPixels(out int w, out int h);
        pixels.CopyTo(Pixels);
        var copy = FromTopRows(w, h, pixels);
        copy.Name = Name + " (read back)";
        return copy;
    }

    protected internal override void OnObjectDestroyed()
    {
        Release();
        if (ReferenceEquals(Active, this)) Active = null;
        base.OnObjectDestroyed();
    }
}
