// No window and no GL: fixed frame time, scripted pointer input, an in-memory clipboard.
namespace Plume.Engine;

public sealed class HeadlessBackend : IBackend, IWorldBackend
{
    readonly double m_frameTime;
    int m_width, m_height;
    int m_frame;

    public HeadlessBackend(EngineOptions options)
    {
        m_frameTime = options.FrameTime;
        m_width = options.Width;
        m_height = options.Height;
    }

    public bool IsHeadless => true;
    public int Width => m_width;
    public int Height => m_height;
    public float Dpi { get; set; } = 96f;
    public bool ShouldClose { get; set; }
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public double Now => m_frame * m_frameTime;
    public double? FixedFrameTime => m_frameTime;
    public PointerState Pointer { get; } = new();
    public ScriptedKeyboard ScriptedKeys { get; } = new();
    public IKeyboard Keyboard => ScriptedKeys;
    public string ClipboardText { get; set; } = "";
    public ScriptedPointer ScriptedPointer { get; } = new();

    /// <summary>Tests may plug in a renderer that records what would be drawn.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Keeps meshes, render targets and passes; draws nothing.</summary>
    public HeadlessWorldRenderer World { get; } = new();
    public IWorldRenderer? WorldRenderer => World;

    public void SetTitle(string title) { }
    /// <summary>Headless frames take their fixed time and never wait.</summary>
    public void SetFrameRate(int cap, bool vsync) { }
    public void SetSize(int width, int height)
    {
        m_width = width;
        m_height = height;
    }

    public void BeginFrame()
    {
        m_frame++;
        ScriptedPointer.Apply(Pointer);
        ScriptedKeys.NextFrame();
    }

    public void BeginDraw(Color32 clear) => World.ResetFrame();
    public void FinishDraw() { }
    public byte[]? ReadFrame(out int width, out int height)
    {
        width = m_width;
        height = m_height;
        return null;
    }
    public void Present() { }
    public void Dispose() { }
}
