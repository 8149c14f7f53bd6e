// 5,000 sprites and 5,000 short texts drawn every frame through the toolkit, against raylib's immediate-mode calls
// (DrawTexturePro, DrawTextEx laying every text out again each frame) drawing the same.
using System.Diagnostics;
using System.Numerics;
using Plume.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Plume.Bench;

/// <summary>
/// Measures the two sides in separate windows, one after the other, and yields one result pairing
/// their frame rates. Run first checks for a display, then calls Toolkit, which builds the grid
/// through UiScreens and steps the engine, and PlainRaylib, which opens a raylib window and loops
/// over the cells itself. Both take the grid shape, labels and frame count from the same constants
/// and Label, so a change there reaches both sides.
/// </summary>
sealed class WindowDrawBench : IBenchmark
{
    /// <summary>
    /// 20 columns of 64 fill the 1280 width, while 5000 / 20 = 250 rows of 16 come to 4000 pixels,
    /// so in the baseline only the first 45 rows fall inside the 720 height.
    /// </summary>
    const int Cells = 5000, Columns = 20, Frames = 150, Width = 1280, Height = 720;
    const float CellW = 64, CellH = 16;
    const int FontSize = 10;
    public string Name => "ui grid vs raylib immediate calls";

    static string Label(int i) => $"Item {i % 10000:D4}";

    public IEnumerable<BenchResult> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine($"{Name}: skipped (no DISPLAY; `./plume bench` starts Xvfb)");
            yield break;
        }
        double ours = Toolkit(), plain = PlainRaylib();
        yield return new BenchResult("frames per second, toolkit vs raylib DrawTexturePro/DrawTextEx (5,000 sprites + 5,000 texts)", ours, plain, "fps", 0.8,
            LowerIsBetter: false, Note: "under Xvfb with software GL");
    }

    static double Toolkit()
    {
        var home = Path.Combine(Path.GetTempPath(), "plume-bench-window-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        using var engine = new Plume.Engine.Engine(new EngineOptions
        {
            AppHome = home, WritePlayerLog = false, Width = Width, Height = Height, FrameCap = 0, VSync = false, Title = "bench",
        });
        UiScreens.Grid(Cells, Label, CellW, CellH, Columns, FontSize);
        // Ten frames run before the stopwatch starts, keeping first-frame costs such as JIT
        // compilation out of the rate.
        for (int i = 0; i < 10; i++) engine.RunFrame();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) engine.RunFrame();
        double fps = Frames / sw.Elapsed.TotalSeconds;
        Log.ConsoleEnabled = true;
        return fps;
    }

    static unsafe double PlainRaylib()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "bench baseline");
        // The finally closes the window even when First finds no font file and throws.
        try
        {
            var font = Raylib.LoadFontEx(SystemFonts.LatinCandidates.First(File.Exists), FontSize, null, 0);
            var white = Raylib.GenImageColor(16, 16, RlColor.White);
            var texture = Raylib.LoadTextureFromImage(white);
            Raylib.UnloadImage(white);
            // Labels are formatted ahead, so the timed loop pays for drawing and not for building
            // strings.
            var labels = new string[Cells];
            for (int i = 0; i < Cells; i++) labels[i] = Label(i);
            var source = new Rectangle(0, 0, 16, 16);
            void DrawFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RlColor(30, 30, 36, 255));
                for (int i = 0; i < Cells; i++)
                {
                    // Integer division picks the row before the float multiply: cell 45 is column
                    // 5, row 2, so x = 320 and y = 32.
                    float x = i % Columns * CellW, y = i / Columns * CellH;
                    Raylib.DrawTexturePro(texture, source, new Rectangle(x, y, CellW, CellH), Vector2.Zero, 0, new RlColor(60, 80, 130, 255));
                    Raylib.DrawTextEx(font, labels[i], new Vector2(x, y), FontSize, 0, RlColor.White);
                }
                Raylib.EndDrawing();
            }
            for (int i = 0; i < 10; i++) DrawFrame();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++) DrawFrame();
            double fps = Frames / sw.Elapsed.TotalSeconds;
            Raylib.UnloadTexture(texture);
            Raylib.UnloadFont(font);
            return fps;
        }
        finally { Raylib.CloseWindow(); }
    }
}
