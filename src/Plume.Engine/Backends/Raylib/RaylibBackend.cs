// The window: Raylib-cs with OpenGL; mouse as the pointer, keyboard, clipboard, frame read-back.
using System.Numerics;
using Raylib_cs;

namespace Plume.Engine;

sealed class RaylibBackend : IBackend, IWorldBackend
{
    readonly RaylibKeyboard m_keyboard;
    WindowEventQueue? m_events;
    Vector2 m_pointerAt;
    bool m_pointerDown;
    readonly RaylibRenderer m_renderer = new();
    readonly RaylibWorldRenderer m_world = new();
    readonly System.Diagnostics.Stopwatch m_clock = System.Diagnostics.Stopwatch.StartNew();
    bool m_drawing;

    const string NoWindow = "could not open a window (is DISPLAY set, and its X server running? run headless with --headless)";
    readonly EngineOptions m_options;
    readonly object m_openLock = new();
    // Raylib keeps one window per process, and two windows opening at once crash inside the X libraries (a backend
    // that was never disposed still opens its window on its helper thread while the next one opens).
    static readonly object s_windowLock = new();
    Thread? m_opening;
    GlxContext? m_handedOver;
    volatile bool m_open;
    bool m_openFailed, m_openHere;
    nint[]? m_setters;
    string? m_noSetters;

    public RaylibBackend(EngineOptions options)
    {
        m_options = options;
        m_keyboard = new RaylibKeyboard(ScriptedKeys);
        // Without a display raylib crashes inside InitWindow instead of reporting it.
        if (!DisplayAvailable) throw new NoWindowException(NoWindow);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        // Opening the window is a good part of start-up (the software renderer compiles its shaders). On Linux a
        // helper thread opens it while this thread goes on with what needs no window (the first scene, fonts); the
        // first call that needs the window waits for it and takes its OpenGL context over.
        if (OperatingSystem.IsLinux())
        {
            m_opening = new Thread(OpenForHandOver) { IsBackground = true, Name = "window opening" };
            m_opening.Start();
            m_setters = WindowEventQueue.FindSetters(out m_noSetters);
        }
        else
        {
            m_setters = WindowEventQueue.FindSetters(out m_noSetters);
            OpenOnThisThread();
        }
    }

    void OpenForHandOver()
    {
        lock (s_windowLock)
        {
            InitWindow();
            if (!Raylib.IsWindowReady())
            {
                m_openFailed = true;
                return;
            }
            if (GlxContext.Current() is { } context && context.Release()) m_handedOver = context;
            else
            {
                // Not a GLX context (or it would not let go): open again where the frames run.
                Raylib.CloseWindow();
                m_openHere = true;
            }
        }
    }

    void OpenOnThisThread()
    {
        lock (s_windowLock)
        {
            InitWindow();
            if (!Raylib.IsWindowReady()) m_openFailed = true;
        }
    }

    void InitWindow()
    {
        Raylib.InitWindow(m_options.Width, m_options.Height, m_options.Title);
        XDisplay.ReleaseProbe();
    }

    /// <summary>Waits for the window opened in the background and makes its context current on this thread.</summary>
    void Ready()
    {
        if (m_open) return;
        lock (m_openLock)
        {
            if (m_open) return;
            m_opening?.Join();
            m_opening = null;
            if (m_openHere) OpenOnThisThread();
            if (m_openFailed)
            {
                // A busy X server now and then turns down one window of many a process opens; a second try opens it.
                Log.Warning("the window did not open; trying once more");
                m_openFailed = false;
                Thread.Sleep(100);
                OpenOnThisThread();
            }
            if (m_openFailed) throw new NoWindowException(NoWindow);
            if (m_handedOver is { } context && !context.MakeCurrent())
                throw new InvalidOperationException("could not take over the window's OpenGL context");
            m_handedOver = null;
            Raylib.SetExitKey(KeyboardKey.Null);
            m_events = WindowEventQueue.Install(m_setters, ref m_noSetters);
            if (m_events == null) Log.Warning($"window input is sampled once per frame ({m_noSetters})");
            m_open = true;
            FitDesktop();
            ApplyFrameRate();
        }
    }

    // A phone's screen can be larger than the desktop's: shrink the window, keeping its shape, until it fits.
    static void FitDesktop()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh)) return;
        float scale = MathF.Min((float)mw / w, (float)mh / h);
        int fw = Math.Max(1, (int)(w * scale)), fh = Math.Max(1, (int)(h * scale));
        Raylib.SetWindowSize(fw, fh);
        Log.Info($"window: the screen of {w}x{h} is shown at {fw}x{fh} to fit the desktop");
    }

    /// <summary>False when there is plainly no display to open a window on.</summary>
    public static bool DisplayAvailable => !OperatingSystem.IsLinux()
        || (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display ? XDisplay.Answers(display)
            : !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")));

    public bool IsHeadless => false;
    public int Width { get { Ready(); return Raylib.GetScreenWidth(); } }
    public int Height { get { Ready(); return Raylib.GetScreenHeight(); } }
    public float Dpi { get { Ready(); return 96f * Raylib.GetWindowScaleDPI().X; } }
    public bool ShouldClose { get { Ready(); return Raylib.WindowShouldClose(); } }
    public bool IsFocused { get { Ready(); return Raylib.IsWindowFocused(); } }
    public bool IsMinimized { get { Ready(); return Raylib.IsWindowMinimized(); } }
    public double Now => m_clock.Elapsed.TotalSeconds;
    public double? FixedFrameTime => m_options.WindowFrameTime;
    public PointerState Pointer { get; } = new();
    public ScriptedPointer ScriptedPointer { get; } = new();
    public ScriptedKeyboard ScriptedKeys { get; } = new();
    public IKeyboard Keyboard { get { Ready(); return m_keyboard; } }
    public IRenderer? Renderer => m_drawing ? m_renderer : null;
    public IWorldRenderer? WorldRenderer => m_drawing ? m_world : null;

    public string ClipboardText
    {
        get { Ready(); return Raylib.GetClipboardText_() ?? ""; }
        set { Ready(); Raylib.SetClipboardText(value ?? ""); }
    }

    public void SetTitle(string title) { Ready(); Raylib.SetWindowTitle(title); }

    public void SetFrameRate(int cap, bool vsync)
    {
        m_options.FrameCap = Math.Max(0, cap);
        m_options.VSync = vsync;
        if (!m_open) return;   // applied when the window is ready
        ApplyFrameRate();
    }

    void ApplyFrameRate()
    {
        Raylib.SetTargetFPS(m_options.FrameCap);
        if (m_options.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
    public void SetSize(int width, int height) { Ready(); Raylib.SetWindowSize(width, height); }

    public void BeginFrame()
    {
        Ready();
        // Raylib gathers input while presenting the previous frame.
        m_keyboard.BeginFrame(m_events != null);
        if (m_events == null) ReadSampled();
        else ReadQueued(m_events.Take());
        m_keyboard.EndFrame();
    }

    void ReadSampled()
    {
        if (ScriptedPointer.Pending) { ScriptedPointer.Apply(Pointer); return; }
        Pointer.Update(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMoveV(),
            Raylib.IsCursorOnScreen());
    }

    /// <summary>Every pointer event of the frame becomes a pointer sample (runs of moves folded into one); a frame
    /// where the real pointer did nothing plays the scripted pointer's next step, if any.</summary>
    void ReadQueued(ReadOnlySpan<WindowEventQueue.Event> events)
    {
        bool real = false;
        foreach (var e in events)
            if (e.Kind is WindowEventQueue.Kind.Move or WindowEventQueue.Kind.Button or WindowEventQueue.Kind.Scroll) { real = true; break; }
        if (!real && ScriptedPointer.Pending)
        {
            ScriptedPointer.Apply(Pointer);
            m_pointerAt = Pointer.Position;
            m_pointerDown = Pointer.IsDown;
        }
        else Pointer.BeginFrame(Raylib.IsCursorOnScreen());
        bool moved = false;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case WindowEventQueue.Kind.Move:
                    m_pointerAt = new Vector2(e.X, e.Y);
                    moved = true;
                    break;
                case WindowEventQueue.Kind.Button when e.A == (int)MouseButton.Left:
                    m_pointerDown = e.B != 0;
                    Pointer.Add(m_pointerAt, m_pointerDown, default);
                    moved = false;
                    break;
                case WindowEventQueue.Kind.Scroll:
                    Pointer.Add(m_pointerAt, m_pointerDown, new Vector2(e.X, e.Y));
                    moved = false;
                    break;
                case WindowEventQueue.Kind.Key:
                    m_keyboard.OnKey(e.A, e.B);
                    break;
                case WindowEventQueue.Kind.Char:
                    m_keyboard.OnChar(e.A);
                    break;
            }
        }
        if (moved) Pointer.Add(m_pointerAt, m_pointerDown, default);
    }

    public void BeginDraw(Color32 clear)
    {
        Ready();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(clear.r, clear.g, clear.b, clear.a));
        // UI quads are wound clockwise on screen; draw both faces.
        Rlgl.DisableBackfaceCulling();
        m_renderer.ResetFrame();
        m_world.ResetFrame();
        m_drawing = true;
    }

    public void FinishDraw()
    {
        m_renderer.EndScissor();
        Rlgl.DrawRenderBatchActive();
    }

    public unsafe byte[]? ReadFrame(out int width, out int height)
    {
        Ready();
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
        Ready();
        if (!m_drawing) Raylib.BeginDrawing();
        m_drawing = false;
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        try { Ready(); }
        catch (InvalidOperationException) { return; }   // no window to close
        m_world.Dispose();
        m_world.Open = false;
        m_renderer.Open = false;
        lock (s_windowLock)
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
