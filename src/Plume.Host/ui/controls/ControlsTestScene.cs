// The controls test scene (`plume run scene:controls`): a page of selection controls (radio buttons, and the tabs
// that switch the pages) and a page of pointer helpers (an event listener, a press-scaled button, clicks passed down
// through three stacked cards, a clipping proxy over a sliding strip). A status line says what was heard last.
using System.Numerics;
using Plume.Engine;
using static Plume.Host.SceneKit;

namespace Plume.Host;

/// <summary>
/// Registers a builder under the name "controls" and, when it runs, lays out a canvas with a status
/// line and two tabbed pages. The status text is made before the pages because the callbacks of the
/// radio buttons and the event listener capture it and overwrite it. Selection and Pointer each
/// fill one page, and the card counters and the PassOnce switch keep their state in captured
/// locals. Sway moves the strip on each update so that its clipping shows.
/// </summary>
static class ControlsTestScene
{
    public static void Register() => TestSceneCatalog.Register("controls", Build);

    static void Build()
    {
        var root = Canvas();
        Fill(At("Backdrop", root, 0, 0, 1280, 720), new Color(0.09f, 0.1f, 0.14f)).RaycastTarget = false;
        var status = Label(At("Status", root, 30, 12, 1220, 36), "Click something", 22, Gold);
        // Pages come back in title order. With y = 56 each page starts at 116 and is 604 high, and
        // positions below are relative to that corner.
        var pages = TabbedPages(root, 56, "Selection 选择", "Pointer 指针");
        Selection(pages[0], status);
        Pointer(pages[1], status);
    }

    static void Selection(RectTransform page, Text status)
    {
        Label(At("Heading", page, 30, 10, 600, 32), "RadioButton: a click flips the value", 22, Ink);
        string[] names = { "Music 音乐", "Sound 音效", "Vibrate 振动" };
        for (int i = 0; i < names.Length; i++)
        {
            var rt = At("Radio " + i, page, 30, 60 + 70 * i, 360, 56);
            Fill(rt, Panel);
            var on = At("On", rt, 290, 10, 56, 36);
            Fill(on, new Color(0.3f, 0.7f, 0.4f));
            Label(At("Text", on, 6, 0, 50, 36), "ON", 16, Ink);
            // Takes the same rectangle as "On", so the two states swap in place.
            var off = At("Off", rt, 290, 10, 56, 36);
            Fill(off, Dim);
            Label(At("Text", off, 6, 0, 50, 36), "OFF", 16, Ink);
            Label(At("Name", rt, 14, 0, 260, 56), names[i], 22, Ink);
            var radio = rt.Node.AddComponent<RadioButton>();
            radio.trueOption = on.Node;
            radio.falseOption = off.Node;
            radio.m_IsTrue = i == 0;
            // A copy per pass: a lambda capturing i would see 3 after the loop and index past the
            // array.
            string name = names[i];
            radio.OnValueChanged = v => status.text = $"{name}: {(v ? "on" : "off")}";
        }
        Label(At("Tabs", page, 460, 60, 760, 120),
            "Tab / TabGroup: the tabs above switch these pages; opening one page hides the page shown before.\n" +
            "标签页：打开一页时，先前显示的那一页会隐藏。", 20, Ink, TextAnchor.UpperLeft);
    }

    static void Pointer(RectTransform page, Text status)
    {
        var listened = At("Listened", page, 30, 20, 300, 140);
        Fill(listened, Blue);
        // This Label overload turns raycasting off for its text, so the pointer hits the panel
        // that carries the listener.
        Label(At("Text", listened, 16, 0, 280, 140), "UIEventListener\n移入 按下 松开 点击", 20, Ink);
        var listener = listened.Node.AddComponent<UIEventListener>();
        listener.OnMouseEnter = n => status.text = $"enter {n.Name}";
        listener.OnMouseExit = n => status.text = $"exit {n.Name}";
        listener.OnMouseDown = n => status.text = $"down {n.Name}";
        listener.OnMouseUp = n => status.text = $"up {n.Name}";
        listener.OnClick = n => status.text = $"click {n.Name}";

        var pressed = At("Pressed", page, 30, 200, 300, 90);
        Fill(pressed, new Color(0.8f, 0.45f, 0.25f));
        Label(At("Text", pressed, 16, 0, 280, 90), "UIBtnScaleEffect 按住缩小", 20, Ink);
        // Centres the pivot so that scaling shrinks towards the middle. The position must then be
        // restated to keep the rect in place: 30 + 300/2 = 180 and -(200 + 90/2) = -245.
        pressed.Pivot = new Vector2(0.5f, 0.5f);
        pressed.AnchoredPosition = new Vector2(180, -245);
        pressed.Node.AddComponent<UIBtnScaleEffect>();

        Label(At("PassHeading", page, 400, 20, 420, 32), "ClickPassDown: the front card passes clicks on", 20, Ink);
        int[] counts = new int[3];
        var counters = new Text[3];
        // Counts down so that card 0 is added last and lies in front.
        for (int i = 2; i >= 0; i--)
        {
            var card = At("Card " + i, page, 400 + 40 * i, 70 + 40 * i, 300, 180);
            Fill(card, Color.Lerp(new Color(0.3f, 0.5f, 0.8f), new Color(0.25f, 0.6f, 0.4f), i / 2f));
            // The bottom right corner stays uncovered: card 1's counter starts at y = 110 + 140 =
            // 250, just where card 0 ends (70 + 180).
            counters[i] = Label(At("Count", card, 200, 140, 100, 40), "0", 20, Ink);
            int k = i;
            card.Node.AddComponent<UIEventListener>().OnClick = _ => counters[k].text = (++counts[k]).ToString();
        }
        var front = Node.FindByName("Card 0")!;
        // Where all three cards overlap, a click counts on cards 0 and 1 while PassOnce is on, and
        // on card 2 as well once it is off.
        var pass = front.AddComponent<ClickPassDown>();
        var once = At("PassOnce", page, 400, 330, 300, 48);
        Fill(once, Panel);
        var onceText = Label(At("Text", once, 12, 0, 280, 48), "PassOnce: on (click to flip)", 18, Ink);
        var radio = once.Node.AddComponent<RadioButton>();
        // Must agree with PassOnce's initial true and the "on" label.
        radio.m_IsTrue = true;
        radio.OnValueChanged = v => { pass.PassOnce = v; onceText.text = $"PassOnce: {(v ? "on" : "off")} (click to flip)"; };

        Label(At("ClipHeading", page, 860, 20, 400, 32), "ClipProxy forwards the clipping", 20, Ink);
        var view = At("View", page, 860, 70, 380, 120);
        Fill(view, Panel).RaycastTarget = false;
        view.Node.AddComponent<RectClipper>();
        var strip = At("Strip", view, 0, 20, 380, 80);
        // The blocks leave the clipper alone: only the proxy hands them its clipping.
        for (int i = 0; i < 6; i++)
        {
            var block = Fill(At("Block " + i, strip, 10 + 110 * i, 0, 90, 80), Color.Lerp(Gold, Blue, i / 5f));
            block.RaycastTarget = false;
            block.Maskable = false;
            block.RecalculateClipping();
        }
        // Added after the blocks: with no manual list, the proxy collects the graphics below it
        // when it wakes, and later ones would be missed.
        strip.Node.AddComponent<ClipProxy>().RaycastTarget = false;
        strip.Node.AddComponent<Sway>();
    }

    /// <summary>Moves its rect left and right so the clipping is seen working.</summary>
    internal sealed class Sway : Component
    {
        protected override void Update()
        {
            var rt = (RectTransform)Transform;
            // x swings between -320 and 0. The blocks reach 650 across a 380 wide view, so at 0
            // the right end is cut off, and at -320 the last block ends at 330, fully in view.
            rt.AnchoredPosition = new Vector2(-160 + 160 * MathF.Sin(Time.GameTime * 1.5f), rt.AnchoredPosition.Y);
        }
    }
}
