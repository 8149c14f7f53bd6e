// The one place that picks a backend and the glyph rasterizer: a window through raylib, or headless; nothing else
// names the window library.
namespace Plume.Engine;

public static class BackendFactory
{
    /// <summary>False when there is plainly no display to open a window on.</summary>
    public static bool DisplayAvailable => RaylibBackend.DisplayAvailable;

    /// <summary>A headless backend, or a window that starts opening now (on a helper thread on Linux).</summary>
    public static IBackend Create(EngineOptions options) => options.Headless ? new HeadlessBackend(options) : new RaylibBackend(options);

    /// <summary>
    /// Glyph bitmaps for every backend: raylib's TrueType loader runs on the CPU alone, needs no window and draws the
    /// same glyphs headless as in a window, so tests lay text out exactly as the screen shows it.
    /// </summary>
    public static IGlyphRasterizer CreateGlyphRasterizer() => new RaylibGlyphRasterizer();
}
