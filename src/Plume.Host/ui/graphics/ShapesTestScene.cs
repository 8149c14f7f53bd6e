// The shapes test scene (`plume run scene:shapes`): circles and pies, rounded rectangles, a polygon, a line chart,
// and a tutorial overlay whose hole lets only the button under it be clicked. A status line counts the clicks.
using System.Numerics;
using Plume.Engine;
using static Plume.Host.SceneKit;

namespace Plume.Host;

/// <summary>
/// Register enters Build in the scene catalog under a name, and Build lays out the whole scene in
/// one pass on a canvas. The helpers below place a caption, a shape or a button at a given position
/// and size; Shape and Button return what they made so that Build can adjust it or use it as the
/// mask's target.
/// </summary>
static class ShapesTestScene
{
    public static readonly Color Green = new(0.3f, 0.75f, 0.45f), Orange = new(0.95f, 0.55f, 0.2f), Rose = new(0.9f, 0.35f, 0.5f);

    public static void Register() => TestSceneCatalog.Register("shapes", Build);

    static void Build()
    {
        var root = Canvas();
        Fill(At("Backdrop", root, 0, 0, 1280, 720), new Color(0.09f, 0.1f, 0.14f)).RaycastTarget = false;
        var status = Label(At("Status", root, 30, 12, 900, 36), "Only the button in the hole can be clicked", 22, Gold);

        Caption(root, 40, "CircleImage: 40 segments, 0.5 fill, 6 segments");
        Shape<CircleImage>(root, "Circle", 40, 110, 160, 160, Blue);
        // fillPercent and segements are plain fields that ask for no rebuild, so they are set
        // here, right after the shape is created.
        Shape<CircleImage>(root, "Pie", 230, 110, 160, 160, Orange).fillPercent = 0.5f;
        Shape<CircleImage>(root, "Hexagon", 420, 110, 160, 160, Green).segements = 6;

        Caption(root, 640, "RoundRectangleImage: radius 12 and 40");
        Shape<RoundRectangleImage>(root, "Round12", 640, 110, 260, 120, Blue).roundRectangleRadius = 12;
        Shape<RoundRectangleImage>(root, "Round40", 930, 110, 260, 120, Rose).roundRectangleRadius = 40;

        Caption(root, 40, "CustomImage: a star", 320);
        var star = Shape<CustomImage>(root, "Star", 40, 350, 200, 200, Gold);
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and turns 36° per point, alternating tips at 0.5 and notches at
            // 0.2. Points are fractions of the rect, so on 200 units a tip lies 100 from the
            // centre and a notch 40.
            float a = MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 0.5f : 0.2f;
            star.AllPoints.Add(new Vector2(r * MathF.Cos(a), r * MathF.Sin(a)));
        }

        Caption(root, 300, "BrokenLineImage: scores of a week", 320);
        var chart = Shape<BrokenLineImage>(root, "Chart", 300, 350, 560, 200, new Color(0.35f, 0.6f, 0.95f, 0.85f));
        // Seven scores stand at x = 0 to 6, so a width of 6 spreads them over the full rect; with
        // a height of 100, the score 90 is drawn at 180 of the 200 units.
        chart.Width = 6;
        chart.Height = 100;
        float[] scores = { 30, 55, 45, 80, 62, 90, 70 };
        // The chart takes its first and last points as the ends of the baseline, so the scores
        // must be enclosed by (0, 0) and (6, 0).
        chart.AllPoints.Add(new Vector2(0, 0));
        for (int i = 0; i < scores.Length; i++) chart.AllPoints.Add(new Vector2(i, scores[i]));
        chart.AllPoints.Add(new Vector2(scores.Length - 1, 0));

        Caption(root, 900, "HollowOutMask over two buttons", 320);
        int clicks = 0;
        // The handler captures clicks, so the count lives as long as the handler and starts at 0
        // with each Build.
        var open = Button(root, "InTheHole", 920, 380, 160, 60, Green, "Click me", () => status.text = $"Clicked through the hole {++clicks}×");
        Button(root, "Covered", 920, 480, 160, 60, Rose, "Covered", () => status.text = "The covered button was clicked (it should not be)");
        // The overlay's rect spans both buttons, but only the first becomes a target, so the
        // second stays blocked.
        var mask = At("Mask", root, 890, 350, 360, 260).Node.AddComponent<HollowOutMask>();
        mask.Color = new Color(0, 0, 0, 0.7f);
        // Measures the button's corners at this moment, so the button must already be placed;
        // moving it later needs another call to move the drawn hole.
        mask.SetTarget(open);
    }

    static void Caption(RectTransform root, float x, string text, float y = 70) =>
        Label(At("Caption", root, x, y, 600, 30), text, 18, Ink);

    static T Shape<T>(RectTransform root, string name, float x, float y, float w, float h, Color color) where T : Image, new()
    {
        var shape = At(name, root, x, y, w, h).Node.AddComponent<T>();
        shape.Color = color;
        return shape;
    }

    static RectTransform Button(RectTransform root, string name, float x, float y, float w, float h, Color color, string label, Action onClick)
    {
        var rt = At(name, root, x, y, w, h);
        Fill(rt, color);
        Label(At("Label", rt, 0, 0, w, h), label, 20, Ink, TextAnchor.MiddleCenter);
        // As a type argument, Button means the component class, not this method.
        rt.Node.AddComponent<Button>().OnClick.AddListener(onClick);
        return rt;
    }
}
