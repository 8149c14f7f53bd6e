// Building blocks of the host's test scenes: a 1280x720 canvas, rects placed from the top-left, panels, labels, and
// pages switched by a row of tabs (so the tabs themselves are on show).
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

static class SceneKit
{
    public static readonly Color Panel = new(0.17f, 0.18f, 0.22f), Ink = new(0.92f, 0.92f, 0.95f), Gold = new(1f, 0.85f, 0.4f),
        Blue = new(0.35f, 0.55f, 0.95f), Dim = new(0.3f, 0.32f, 0.38f);

    public static RectTransform Canvas()
    {
        var node = new Node("Canvas", new RectTransform());
        node.AddComponent<Canvas>();
        node.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        return (RectTransform)node.Transform;
    }

    /// <summary>A rect whose top-left corner is (x, y) below and right of its parent's top-left corner.</summary>
    public static RectTransform At(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = new RectTransform();
        new Node(name, rt).SetParent(parent.Node, false);
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    public static Image Fill(RectTransform rt, Color color)
    {
        var image = rt.Node.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static T Label<T>(RectTransform rt, string content, int size, Color color, TextAnchor anchor = TextAnchor.MiddleLeft) where T : Text, new()
    {
        var t = rt.Node.AddComponent<T>();
        t.FontSize = size;
        t.Color = color;
        t.Alignment = anchor;
        t.text = content;
        return t;
    }

    public static Text Label(RectTransform rt, string content, int size, Color color, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var t = Label<Text>(rt, content, size, color, anchor);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A row of tabs over a page each; the first page shows at start.</summary>
    public static RectTransform[] TabbedPages(Transform parent, float y, params string[] titles)
    {
        var group = parent.Node.AddComponent<TabGroup>();
        var pages = new RectTransform[titles.Length];
        for (int i = 0; i < titles.Length; i++)
        {
            var tabRect = At("Tab " + titles[i], parent, 30 + 230 * i, y, 220, 44);
            var back = Fill(tabRect, Dim);
            var mark = Fill(At("On", tabRect, 0, 40, 220, 4), Gold);
            Label(At("Label", tabRect, 12, 0, 200, 44), titles[i], 20, Ink);
            var tab = tabRect.Node.AddComponent<Tab>();
            tab.TargetGraphic = back;
            tab.Graphic = mark;
            pages[i] = At("Page " + titles[i], parent, 0, y + 60, 1280, 720 - y - 60);
            tab.targetPage = pages[i].Node;
            tab.Group = group;
            tab.IsOn = i == 0;
        }
        return pages;
    }

    /// <summary>A texture of a filled disc in the colour, for inline icons.</summary>
    public static Sprite Disc(string name, int size, Color32 color)
    {
        var tex = new Texture(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                var c = color;
                c.a = (byte)(color.a * Math.Clamp(r - d, 0, 1));
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return Sprite.Whole(tex, name);
    }
}
