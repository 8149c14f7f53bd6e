// The window: Raylib-cs with OpenGL; mouse as the pointer, keyboard, clipboard, frame read-back.
using System.Numerics;
using Raylib_cs;

namespace Plume.Engine;

public sealed class RaylibBackend : IBackend
{
    readonly RaylibKeyboard m_keyboard = new();
    readonly RaylibRenderer m_renderer = new();
    readonly System.Diagnostics.Stopwatch m_clock = System.Diagnostics.Stopwatch.StartNew();
    bool m_drawing;

    public RaylibBackend(EngineOptions options)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("could not open a window (is DISPLAY set? run headless with --headless)");
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.FrameCap > 0) Raylib.SetTargetFPS(options.FrameCap);
    }

    public bool IsHeadless => false;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public float Dpi => 96f * Raylib.GetWindowScaleDPI().X;
    public bool ShouldClose => Raylib.WindowShouldClose();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public double Now => m_clock.Elapsed.TotalSeconds;
    public double? FixedFrameTime => null;
    public PointerState Pointer { get; } = new();
    public IKeyboard Keyboard => m_keyboard;
    public IRenderer? Renderer => m_drawing ? m_renderer : null;
    public IFontRasterizer FontRasterizer { get; } = new RaylibFontRasterizer();

    public string ClipboardText
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    public void SetTitle(string title) => Raylib.SetWindowTitle(title);
    public void SetSize(int width, int height) => Raylib.SetWindowSize(width, height);

    public void BeginFrame()
    {
        // Raylib gathers input while presenting the previous frame.
        Pointer.Update(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMoveV(),
            Raylib.IsCursorOnScreen());
        m_keyboard.Read();
    }

    public void BeginDraw(Color32 clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(clear.r, clear.g, clear.b, clear.a));
        // UI quads are wound clockwise on screen; draw both faces.
        Rlgl.DisableBackfaceCulling();
        m_renderer.ResetFrame();
        m_drawing = true;
    }

    public void FinishDraw()
    {
        m_renderer.EndScissor();
        Rlgl.DrawRenderBatchActive();
    }

    public unsafe byte[]? ReadFrame(out int width, out int height)
    {
        // Read the framebuffer in pixels, which can differ from the logical size on scaled screens.
        width = Raylib.GetRenderWidth();
        height = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        if (pixels == null) return null;
        var copy = new ReadOnlySpan<byte>(pixels, width * height * 4).ToArray();
        Raylib.MemFree(pixels);
        return copy;
    }

    public void Present()
    {
        if (!m_drawing) Raylib.BeginDrawing();
        m_drawing = false;
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
