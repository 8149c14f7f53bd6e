// What the simulated ad SDK shows in the window: banners at their place, and full-screen ads with a countdown bar
// and a close button (top right; Escape too). A rewarded video counts as watched only when closed after its countdown.
using System.Diagnostics;
using System.Numerics;
using Plume.Engine;
using Plume.Host;

namespace Plume.Device;

public sealed class AdScreen
{
    const float CloseSize = 56, BarHeight = 14, BannerHeight = 50, BannerWidth = 320;

    static readonly Color32 s_backdrop = new(10, 10, 14, 255), s_video = new(40, 90, 160, 255), s_band = new(70, 130, 210, 255),
        s_barBack = new(60, 60, 70, 255), s_barRunning = new(235, 180, 40, 255), s_barDone = new(70, 190, 100, 255),
        s_close = new(230, 230, 235, 255), s_closeMark = new(20, 20, 26, 255), s_banner = new(245, 140, 50, 255),
        s_bannerBand = new(255, 205, 120, 255);

    readonly Engine.Engine m_engine;
    readonly Action m_draw;
    readonly Dictionary<string, (BannerPlace place, string size)> m_banners = new(StringComparer.Ordinal);
    FullScreen? m_full;

    sealed class FullScreen(string placementId, AdKind kind, double seconds, Action<bool>? closed)
    {
        public readonly string PlacementId = placementId;
        public readonly AdKind Kind = kind;
        public readonly double Seconds = seconds;
        public readonly Action<bool>? Closed = closed;
        public readonly Stopwatch Clock = Stopwatch.StartNew();
    }

    internal AdScreen(Engine.Engine engine)
    {
        m_engine = engine;
        engine.AddSystem(FramePhase.Input, ReadInput);
        m_draw = Draw;
        engine.AddSystem(FramePhase.Draw, m_draw);
    }

    // Drawn after whatever registered its drawing since, so the ad covers the game as the SDK's view does.
    void OnTop()
    {
        m_engine.RemoveSystem(FramePhase.Draw, m_draw);
        m_engine.AddSystem(FramePhase.Draw, m_draw);
    }

    /// <summary>The placement of the full-screen ad showing, or null.</summary>
    public string? Showing => m_full?.PlacementId;

    /// <summary>The close button, in screen pixels from the top-left.</summary>
    public Rect CloseButton => new(m_engine.Backend.Width - CloseSize - 24, 24 + BarHeight + 12, CloseSize, CloseSize);

    internal void ShowFullScreen(string placementId, AdKind kind, double seconds, Action<bool>? closed)
    {
        if (m_full == null) TakePointer();
        m_full = new FullScreen(placementId, kind, seconds, closed);
        OnTop();
    }

    internal void HideFullScreen(string placementId)
    {
        if (m_full?.PlacementId != placementId) return;
        m_full = null;
        GivePointerBack();
    }

    // While a full-screen ad shows, the game beneath hears no pointer events, as behind the SDK's own view.
    bool m_gameHadPointer;

    void TakePointer()
    {
        var events = EventSystem.For(m_engine);
        m_gameHadPointer = events.Enabled;
        events.Enabled = false;
    }

    void GivePointerBack() => EventSystem.For(m_engine).Enabled = m_gameHadPointer;

    internal void ShowBanner(string placementId, BannerPlace place, string size)
    {
        m_banners[placementId] = (place, size);
        OnTop();
    }
    internal void HideBanner(string placementId) => m_banners.Remove(placementId);

    void ReadInput()
    {
        // Only an ad that a person watches closes on input; the others close by themselves.
        if (m_full is not { Closed: { } closed } full) return;
        var pointer = m_engine.Backend.Pointer;
        if (!m_engine.Backend.Keyboard.WasPressed(Key.Escape) && !(pointer.WentDown && CloseButton.Contains(pointer.Position))) return;
        m_full = null;
        GivePointerBack();
        closed(full.Clock.Elapsed.TotalSeconds >= full.Seconds);
    }

    void Draw()
    {
        var r = m_engine.Backend.Renderer;
        if (r == null) return;
        float w = m_engine.Backend.Width, h = m_engine.Backend.Height;
        foreach (var (place, size) in m_banners.Values) DrawBanner(r, BannerRect(place, size, w, h));
        if (m_full is not { } full) return;

        r.FillBox(new Vector2(w / 2, h / 2), new Vector2(w / 2, h / 2), 0, s_backdrop);
        var video = new Vector2(w * 0.4f, h * 0.3f);
        r.FillBox(new Vector2(w / 2, h / 2), video, 0, s_video);
        // A band sweeping across the video shows that it plays.
        double t = full.Clock.Elapsed.TotalSeconds;
        float sweep = (float)(t % 1.5 / 1.5);
        r.FillBox(new Vector2(w / 2 - video.X + sweep * 2 * video.X, h / 2), new Vector2(10, video.Y), 0, s_band);

        float done = full.Seconds <= 0 ? 1 : (float)Math.Min(1, t / full.Seconds);
        r.FillBox(new Vector2(w / 2, 24 + BarHeight / 2), new Vector2(w / 2 - 24, BarHeight / 2), 0, s_barBack);
        float barWidth = (w - 48) * done;
        r.FillBox(new Vector2(24 + barWidth / 2, 24 + BarHeight / 2), new Vector2(barWidth / 2, BarHeight / 2), 0,
            done >= 1 ? s_barDone : s_barRunning);

        var close = CloseButton;
        r.FillBox(close.center, close.size / 2, 0, s_close);
        r.FillBox(close.center, new Vector2(CloseSize * 0.35f, 4), MathF.PI / 4, s_closeMark);
        r.FillBox(close.center, new Vector2(CloseSize * 0.35f, 4), -MathF.PI / 4, s_closeMark);
    }

    static Rect BannerRect(BannerPlace place, string size, float w, float h)
    {
        float bw = BannerWidth, bh = BannerHeight;
        var parts = size.Split('x');
        if (parts.Length == 2 && float.TryParse(parts[0], out var pw) && float.TryParse(parts[1], out var ph) && pw > 0 && ph > 0)
            (bw, bh) = (pw, ph);
        return place.Dock switch
        {
            "top" => new Rect((w - bw) / 2, 0, bw, bh),
            "bottom" => new Rect((w - bw) / 2, h - bh, bw, bh),
            _ => new Rect(place.X, place.Y, place.Width > 0 ? place.Width : bw, place.Height > 0 ? place.Height : bh),
        };
    }

    static void DrawBanner(IRenderer r, Rect rect)
    {
        r.FillBox(rect.center, rect.size / 2, 0, s_banner);
        r.FillBox(rect.center, new Vector2(rect.width / 2 - 6, 4), 0, s_bannerBand);
    }
}
