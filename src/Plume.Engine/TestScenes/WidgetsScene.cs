// Engine test scene for the widgets: a scroll view of 50 buttons in a clipped viewport (drag it, fling it, pull
// it past its ends, or turn the wheel), a toggle group, a grid of mixed children and running tweens. Labels
// show the last click, the chosen toggle and the list's normalised position.
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Builds one canvas of interactive widgets: a scrolling button list, a toggle group, a grid and
/// some tweens. Build creates the status text and passes it to ScrollList, because the button
/// handlers write to it; the other sections need only the root. Each section places rects with
/// TopLeft or Stretch, adds graphics and widget components, and leaves later changes to listeners
/// and tweens. The layout groups set their children's rects, so list rows and grid cells are
/// created without positions.
/// </summary>
static class WidgetsScene
{
    public const int ButtonCount = 50;
    static readonly Color Panel = new(0.17f, 0.18f, 0.22f), Ink = new(0.92f, 0.92f, 0.95f), Gold = new(1f, 0.85f, 0.4f);

    public static void Build()
    {
        var canvasNode = new Node("Canvas", new RectTransform());
        canvasNode.AddComponent<Canvas>();
        var scaler = canvasNode.AddComponent<CanvasScaler>();
        // The fixed positions below are chosen for this 1280 by 720 space: the status line, for
        // example, ends at 684 + 28 = 712.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        var root = (RectTransform)canvasNode.Transform;

        var status = AddText(TopLeft("Status", root, 30, 684, 600, 28), "Click a button", 20, Gold);
        ScrollList(root, status);
        Toggles(root);
        Grid(root);
        Tweens(root);
    }

    static RectTransform TopLeft(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = new RectTransform();
        new Node(name, rt).SetParent(parent.Node, false);
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    /// <summary>
    /// Fills the parent less an equal margin. The upper offset is negated because it is measured
    /// from the parent's top-right corner: an inset of 6 in the 380 by 590 list leaves 368 by 578.
    /// </summary>
    static RectTransform Stretch(string name, Transform parent, float inset = 0)
    {
        var rt = new RectTransform();
        new Node(name, rt).SetParent(parent.Node, false);
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    static Image AddImage(RectTransform rt, Color color)
    {
        var img = rt.Node.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    static Text AddText(RectTransform rt, string content, int size, Color color, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var t = rt.Node.AddComponent<Text>();
        t.text = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = anchor;
        // Text takes no pointer hits, so a press on a caption reaches the image behind it.
        t.RaycastTarget = false;
        return t;
    }

    static void Heading(Transform parent, float x, float y, string content) =>
        AddText(TopLeft("Heading", parent, x, y, 380, 36), content, 24, Gold);

    /// <summary>Fifty buttons in a vertical layout sized by a fitter, inside a clipped viewport.</summary>
    static void ScrollList(RectTransform root, Text status)
    {
        Heading(root, 30, 20, "Scroll view: 50 buttons");
        var listRect = TopLeft("List", root, 30, 64, 380, 590);
        AddImage(listRect, Panel);
        var view = listRect.Node.AddComponent<ScrollView>();
        view.Horizontal = false;
        view.ScrollSensitivity = 40f;
        var viewport = Stretch("Viewport", listRect, 6);
        viewport.Node.AddComponent<RectClipper>();
        view.Viewport = viewport;

        var content = new RectTransform();
        new Node("Content", content).SetParent(viewport.Node, false);
        // Spans the viewport's width and hangs from its top edge; with the pivot also at the top,
        // added height extends downwards and the first button stays in place.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 100);
        var column = content.Node.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6;
        column.Padding = new RectOffset(8, 8, 8, 8);
        column.ChildForceExpandHeight = false;
        // Replaces the starting height of 100 with what the column asks for: 50 * 48 for the
        // buttons, 49 * 6 for the gaps and 16 of padding make 2710, far more than the 578-high
        // viewport, so there is something to scroll.
        content.Node.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        view.Content = content;

        for (int i = 1; i <= ButtonCount; i++)
        {
            var rt = new RectTransform();
            new Node("Button " + i, rt).SetParent(content.Node, false);
            // The hue rises from 0.02 to 1, and Hue wraps 1 to 0, so the last button is the pure
            // red.
            AddImage(rt, Hue(i / (float)ButtonCount, 0.45f, 0.85f));
            rt.Node.AddComponent<LayoutElement>().PreferredHeight = 48;
            var button = rt.Node.AddComponent<Button>();
            var colors = ColorBlock.Default;
            colors.HighlightedColor = new Color(1.1f, 1.1f, 1.1f);
            colors.PressedColor = new Color(0.6f, 0.6f, 0.6f);
            button.Colors = colors;
            AddText(Stretch("Label", rt, 12), "Button " + i, 20, new Color(0.1f, 0.1f, 0.14f));
            // The handler must capture a copy made inside the loop. All handlers would share i
            // itself, and after the loop each would report button 51.
            string name = "Button " + i;
            button.OnClick.AddListener(() => status.text = "Clicked " + name);
        }

        var position = AddText(TopLeft("Position", root, 30, 656, 380, 26), "vertical position 1.00", 18, Ink);
        view.OnValueChanged.AddListener(v => position.text = $"vertical position {v.Y:0.00}");
    }

    /// <summary>Three toggles, one always on, with a label that follows the choice.</summary>
    static void Toggles(RectTransform root)
    {
        Heading(root, 450, 20, "Toggle group");
        var panel = TopLeft("Toggles", root, 450, 64, 380, 200);
        AddImage(panel, Panel);
        var group = panel.Node.AddComponent<ToggleGroup>();
        var chosen = AddText(TopLeft("Chosen", panel, 16, 156, 340, 30), "", 18, Ink);
        string[] names = { "Sound", "Music", "Silence" };
        for (int i = 0; i < names.Length; i++)
        {
            // The rows start at 14, 60 and 106, so the last ends at 146, just above the label at
            // 156.
            var row = TopLeft(names[i], panel, 16, 14 + i * 46, 340, 40);
            var box = TopLeft("Box", row, 0, 4, 32, 32);
            var background = AddImage(box, new Color(0.85f, 0.86f, 0.9f));
            var check = AddImage(TopLeft("Check", box, 7, 7, 18, 18), new Color(0.2f, 0.6f, 1f));
            check.RaycastTarget = false;
            AddText(TopLeft("Label", row, 46, 0, 280, 40), names[i], 20, Ink);
            var toggle = row.Node.AddComponent<Toggle>();
            toggle.TargetGraphic = background;
            toggle.Graphic = check;
            // Set before the toggle joins the group, so only the first one arrives switched on.
            toggle.IsOn = i == 0;
            toggle.Group = group;
            string name = names[i];
            // Acts only on the toggle that turns on, since the one turning off reports a change
            // too. The name is copied because reading names[i] at click time would use i = 3, past
            // the end of the array.
            toggle.OnValueChanged.AddListener(on => { if (on) chosen.text = "Chosen: " + name; });
            // Rows take pointer hits over their whole width.
            AddImage(row, new Color(1, 1, 1, 0.04f));
        }
        // The listeners were added after the starting states were set, so the first choice has to
        // be written here.
        chosen.text = "Chosen: " + names[0];
    }

    /// <summary>Images, texts, a button and a nested row, laid out four to a row.</summary>
    static void Grid(RectTransform root)
    {
        Heading(root, 870, 20, "Grid of mixed children");
        var panel = TopLeft("Grid", root, 870, 64, 380, 300);
        AddImage(panel, Panel);
        var grid = panel.Node.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(80, 80);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = new RectOffset(10, 10, 10, 10);
        grid.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        // Four cells of 80, three gaps of 10 and 20 of padding take 370 of the panel's 380, and
        // the three rows take 280 of its 300.
        grid.ConstraintCount = 4;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 11; i++)
        {
            var cell = new RectTransform();
            new Node("Cell " + i, cell).SetParent(panel.Node, false);
            // With four columns, i % 4 is also the column, so each column holds one kind of cell.
            // The eleven cells leave the last row one short.
            switch (i % 4)
            {
                case 0: AddImage(cell, Hue(i / 11f, 0.6f, 0.9f)); break;
                case 1:
                    AddImage(cell, new Color(0.3f, 0.32f, 0.4f));
                    AddText(Stretch("Text", cell), "文字 " + i, 18, Ink, TextAnchor.MiddleCenter);
                    break;
                case 2:
                    AddImage(cell, new Color(0.95f, 0.6f, 0.3f));
                    cell.Node.AddComponent<Button>();
                    AddText(Stretch("Text", cell), "Tap", 18, new Color(0.1f, 0.1f, 0.1f), TextAnchor.MiddleCenter);
                    break;
                default:
                    var row = cell.Node.AddComponent<HorizontalLayoutGroup>();
                    row.Spacing = 4;
                    row.Padding = new RectOffset(4, 4, 4, 4);
                    // The layout group arranges the bars side by side; hues 0, 1/3 and 2/3 make
                    // them reddish, greenish and bluish.
                    for (int k = 0; k < 3; k++) AddImage(Stretch("Bar", cell), Hue(k / 3f, 0.5f, 0.8f));
                    break;
            }
        }
    }

    /// <summary>A square sliding by its anchored position, a pulsing disc and a colour cycle.</summary>
    static void Tweens(RectTransform root)
    {
        Heading(root, 450, 290, "Tweens");
        var track = TopLeft("Track", root, 450, 334, 380, 120);
        AddImage(track, Panel);
        var slider = TopLeft("Slider", track, 10, 10, 40, 40);
        AddImage(slider, new Color(0.4f, 0.85f, 0.5f));
        // Slides from x = 10 to 330, where the 40-wide square ends at 370 and keeps the same
        // margin of 10 on the right; y stays at -10, so the path is level.
        slider.TweenAnchoredPosition(new Vector2(330, -10), 1.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopMode.Yoyo);
        var pulse = TopLeft("Pulse", track, 30, 70, 40, 40);
        pulse.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the centre changes what the position refers to, so it is set again:
        // 30 + 20 = 50 across and 70 + 20 = 90 down keep the square in place while it scales about
        // its middle.
        pulse.AnchoredPosition = new Vector2(50, -90);
        AddImage(pulse, new Color(1f, 0.8f, 0.3f));
        pulse.TweenLocalScale(1.5f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopMode.Yoyo);
        var colour = AddImage(TopLeft("Colour", track, 120, 65, 250, 45), new Color(0.9f, 0.3f, 0.4f));
        TweenRunner.Current.To(() => colour.Color, c => colour.Color = c, new Color(0.3f, 0.6f, 1f), 1.2f)
            .SetLoops(-1, LoopMode.Yoyo).SetTarget(colour);
    }

    /// <summary>
    /// Converts hue, saturation and value to a colour. The whole part of the wrapped hue times six
    /// picks the sector and f is the way through it. Button 25 has h = 0.5, so i = 3 and f = 0;
    /// with s = 0.45 and v = 0.85, p is 0.4675 and q is 0.85, giving (0.4675, 0.85, 0.85).
    /// </summary>
    static Color Hue(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)h;
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch { 0 => new Color(v, t, p), 1 => new Color(q, v, p), 2 => new Color(p, v, t), 3 => new Color(p, q, v), 4 => new Color(t, p, v), _ => new Color(v, p, q) };
    }
}
