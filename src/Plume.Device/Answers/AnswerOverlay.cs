// While a request waits for a person, draws three buttons over the game: green with a tick (succeed), red with a
// cross (fail), amber with a bar (cancel). A click on one, or the key S, F or C, answers the oldest request.
// The key N (or a click on the network badge in the top-right corner) moves the phone to the next network, wifi,
// carrier, none, so offline paths can be tried; the badge shows while requests wait and for a while after a change.
using System.Numerics;
using Plume.Engine;

namespace Plume.Device;

public sealed class AnswerOverlay
{
    const float ButtonWidth = 120, ButtonHeight = 80, Gap = 20, BadgeSize = 56;
    const double BadgeSeconds = 3;

    static readonly (Outcome outcome, Key key, Color32 colour)[] s_buttons =
    {
        (Outcome.Succeed, Key.S, new Color32(60, 170, 90, 255)),
        (Outcome.Fail, Key.F, new Color32(205, 60, 60, 255)),
        (Outcome.Cancel, Key.C, new Color32(220, 165, 40, 255)),
    };

    static readonly Color32 s_panel = new(16, 16, 24, 225), s_mark = new(250, 250, 250, 255);

    readonly Engine.Engine m_engine;
    readonly AnswerDesk m_desk;
    readonly SimulatedDevice m_device;
    readonly Action m_draw;
    double m_badgeUntil = double.NegativeInfinity;

    internal AnswerOverlay(Engine.Engine engine, AnswerDesk desk, SimulatedDevice device)
    {
        m_engine = engine;
        m_desk = desk;
        m_device = device;
        m_draw = Draw;
        engine.AddSystem(FramePhase.Input, ReadInput);
        engine.AddSystem(FramePhase.Draw, m_draw);
        // Drawn after whatever registered its drawing since, so the buttons stay on top.
        desk.Asked += _ =>
        {
            engine.RemoveSystem(FramePhase.Draw, m_draw);
            engine.AddSystem(FramePhase.Draw, m_draw);
        };
    }

    /// <summary>The button of an outcome, in screen pixels from the top-left.</summary>
    public Rect ButtonRect(Outcome outcome)
    {
        int i = Array.FindIndex(s_buttons, b => b.outcome == outcome);
        float total = s_buttons.Length * ButtonWidth + (s_buttons.Length - 1) * Gap;
        float x = (m_engine.Backend.Width - total) / 2 + i * (ButtonWidth + Gap);
        float y = m_engine.Backend.Height - ButtonHeight - 60;
        return new Rect(x, y, ButtonWidth, ButtonHeight);
    }

    /// <summary>The network badge, in screen pixels from the top-left.</summary>
    public Rect NetworkBadgeRect => new(m_engine.Backend.Width - BadgeSize - Gap, Gap, BadgeSize, BadgeSize);

    int m_notifications;

    bool BadgeShown => m_desk.PendingCount > 0 || m_engine.TimeState.RealTime < m_badgeUntil;

    void ReadInput()
    {
        var keys = m_engine.Backend.Keyboard;
        var pointer = m_engine.Backend.Pointer;
        if (keys.WasPressed(Key.N) || (BadgeShown && pointer.WentDown && NetworkBadgeRect.Contains(pointer.Position)))
        {
            m_device.SetNetwork((NetworkReachability)(((int)m_device.Network + 2) % 3));
            m_badgeUntil = m_engine.TimeState.RealTime + BadgeSeconds;
            return;
        }
        // P: a push notification arrives; O: the player taps one and the game opens through it.
        bool arrives = keys.WasPressed(Key.P);
        if (arrives || keys.WasPressed(Key.O))
        {
            m_device.DeliverPush(arrives ? "OnReceiveNotification" : "OnOpenNotification",
                $"{{\"msgId\":\"sim-{++m_notifications}\",\"title\":\"Plume\",\"content\":\"a notification from the simulated push service\",\"extras\":{{}}}}");
            return;
        }
        if (m_desk.PendingCount == 0) return;
        foreach (var (outcome, key, _) in s_buttons)
        {
            bool clicked = pointer.WentDown && ButtonRect(outcome).Contains(pointer.Position);
            if (keys.WasPressed(key) || clicked)
            {
                m_desk.Answer(outcome);
                return;
            }
        }
    }

    void Draw()
    {
        var renderer = m_engine.Backend.Renderer;
        if (renderer == null) return;
        if (BadgeShown) DrawNetworkBadge(renderer);
        if (m_desk.PendingCount == 0) return;
        var first = ButtonRect(s_buttons[0].outcome);
        var last = ButtonRect(s_buttons[^1].outcome);
        renderer.FillBox(new Vector2((first.xMin + last.xMax) / 2, first.center.Y), new Vector2((last.xMax - first.xMin) / 2 + Gap, ButtonHeight / 2 + Gap), 0, s_panel);
        // One dot per request waiting, in the panel above the buttons.
        for (int i = 0; i < Math.Min(m_desk.PendingCount, 10); i++)
            renderer.FillBox(new Vector2(first.xMin + 4 + i * 14, first.yMin - Gap / 2), new Vector2(4, 4), 0, s_mark);

        var pointer = m_engine.Backend.Pointer.Position;
        foreach (var (outcome, _, colour) in s_buttons)
        {
            var r = ButtonRect(outcome);
            var c = r.Contains(pointer) ? Brighter(colour) : colour;
            renderer.FillBox(r.center, r.size / 2, 0, c);
            var m = r.center;
            switch (outcome)
            {
                case Outcome.Succeed:
                    renderer.FillBox(m + new Vector2(-12, 8), new Vector2(12, 4), MathF.PI / 4, s_mark);
                    renderer.FillBox(m + new Vector2(10, -2), new Vector2(22, 4), -MathF.PI / 4, s_mark);
                    break;
                case Outcome.Fail:
                    renderer.FillBox(m, new Vector2(24, 4), MathF.PI / 4, s_mark);
                    renderer.FillBox(m, new Vector2(24, 4), -MathF.PI / 4, s_mark);
                    break;
                default:
                    renderer.FillBox(m, new Vector2(24, 5), 0, s_mark);
                    break;
            }
        }
    }

    // Signal bars: three green for wifi, two amber for carrier, a red cross for none.
    void DrawNetworkBadge(IRenderer renderer)
    {
        var r = NetworkBadgeRect;
        renderer.FillBox(r.center, r.size / 2, 0, s_panel);
        var network = m_device.Network;
        if (network == NetworkReachability.NotReachable)
        {
            var red = s_buttons[1].colour;
            renderer.FillBox(r.center, new Vector2(18, 4), MathF.PI / 4, red);
            renderer.FillBox(r.center, new Vector2(18, 4), -MathF.PI / 4, red);
            return;
        }
        var colour = network == NetworkReachability.ReachableViaLocalAreaNetwork ? s_buttons[0].colour : s_buttons[2].colour;
        int bars = network == NetworkReachability.ReachableViaLocalAreaNetwork ? 3 : 2;
        for (int i = 0; i < bars; i++)
        {
            float h = 10 + i * 10;
            renderer.FillBox(new Vector2(r.xMin + 14 + i * 14, r.yMax - 10 - h / 2), new Vector2(5, h / 2), 0, colour);
        }
    }

    static Color32 Brighter(Color32 c) => new((byte)Math.Min(255, c.r + 30), (byte)Math.Min(255, c.g + 30), (byte)Math.Min(255, c.b + 30), c.a);
}
