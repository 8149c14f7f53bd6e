// The UI toolkit's test screen: anchor presets, sliced, filled and raw images, text aligned nine ways, rich text, mesh modifiers.
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Builds a static UI screen in code, with no asset files, so that layout, image modes, text and
/// mesh modifiers can be checked by eye. Build creates the canvas and two generated sprites, then
/// hands them to four section methods, each filling its own area with hard-coded positions. The
/// sections go through Rect and TopLeft for placement and AddImage and AddText for content. The
/// nested components then act on what was built: FillSweep changes an image each frame, and the
/// mesh modifiers rewrite vertices or place markers from them.
/// </summary>
static class UiScene
{
    const string Paragraph = "Plume 的界面文字：中文与 Latin text share one line, wrapped 自动换行 at the rect's width.";

    public static void Build()
    {
        var canvasNode = new Node("Canvas", new RectTransform());
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>();
        // The cast succeeds because the node was constructed with a RectTransform as its
        // transform.
        var root = canvasNode.Transform as RectTransform;
        var frame = FrameSprite();
        var disc = DiscSprite();

        AnchorPresets(root!, frame);
        Images(root!, frame, disc);
        Alignments(root!, frame);
        RichTexts(root!, frame);
    }

    /// <summary>
    /// Anchors are fractions of the parent's rect, from (0, 0) at the bottom left to (1, 1) at the
    /// top right. Where the two anchors are equal, size is the plain size; where they differ, it is
    /// added to the anchored span, so a negative value insets the rect.
    /// </summary>
    static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = new RectTransform();
        var node = new Node(name, rt);
        node.SetParent(parent.Node, false);
        rt.SetAnchors(anchorMin, anchorMax);
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Takes y as a distance down from the parent's top edge and negates it, because anchored
    /// positions grow upwards: y = 70 becomes -70.
    /// </summary>
    static RectTransform TopLeft(string name, Transform parent, float x, float y, float w, float h) =>
        Rect(name, parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));

    static Image AddImage(RectTransform rt, Color color, Sprite? sprite = null, Image.ImageType type = Image.ImageType.Simple)
    {
        var img = rt.Node.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = type;
        img.Color = color;
        return img;
    }

    /// <summary>
    /// A null colour selects the light grey used for body text.
    /// </summary>
    static Text AddText(RectTransform rt, string content, int size, TextAnchor anchor = TextAnchor.UpperLeft, Color? color = null)
    {
        var t = rt.Node.AddComponent<Text>();
        t.text = content;
        t.FontSize = size;
        t.Alignment = anchor;
        t.Color = color ?? new Color(0.92f, 0.92f, 0.95f);
        return t;
    }

    static void Label(Transform parent, float x, float y, string content) =>
        AddText(TopLeft("Label", parent, x, y, 900, 40), content, 26, TextAnchor.UpperLeft, new Color(1f, 0.85f, 0.4f));

    /// <summary>Sixteen children at the usual anchor presets of one parent, each with a nested child.</summary>
    static void AnchorPresets(RectTransform root, Sprite frame)
    {
        Label(root, 30, 20, "Anchor presets");
        var panel = TopLeft("Presets", root, 30, 70, 600, 460);
        AddImage(panel, new Color(0.25f, 0.27f, 0.33f), frame, Image.ImageType.Sliced);
        float[] v = { 0f, 0.5f, 1f };
        // Counts the tinted children across both loops: nine points and six stretches take hues
        // 0/16 to 14/16, so no two share a colour.
        int n = 0;
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                // One vector serves as both anchors and the pivot, so each child sits flush inside
                // the panel: (1, 0) puts its bottom-right corner on the panel's.
                var a = new Vector2(v[xi], v[yi]);
                var child = Rect($"Point{xi}{yi}", panel, a, a, a, Vector2.Zero, new Vector2(80, 60));
                AddImage(child, Hue(n++ / 16f), frame, Image.ImageType.Sliced);
                Nested(child);
            }
        // Stretches: left, centre and right columns over the height; bottom, middle and top rows over the width; all.
        for (int i = 0; i < 3; i++)
        {
            // The pivot follows the anchor, so the 100 offset is measured from the near edge, and
            // the middle column needs none. Height is the panel's 460 - 160 = 300. The rows below
            // work the same way, with width 600 - 220 = 380.
            var col = Rect($"StretchV{i}", panel, new Vector2(v[i], 0), new Vector2(v[i], 1), new Vector2(v[i], 0.5f), new Vector2(i == 1 ? 0 : (i == 0 ? 100 : -100), 0), new Vector2(24, -160));
            AddImage(col, Hue(n++ / 16f) * new Color(1, 1, 1, 0.8f));
            var row = Rect($"StretchH{i}", panel, new Vector2(0, v[i]), new Vector2(1, v[i]), new Vector2(0.5f, v[i]), new Vector2(0, i == 1 ? 0 : (i == 0 ? 80 : -80)), new Vector2(-220, 20));
            AddImage(row, Hue(n++ / 16f) * new Color(1, 1, 1, 0.8f));
        }
        // Centred, at 600 - 400 = 200 by 460 - 300 = 160.
        var all = Rect("StretchAll", panel, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-400, -300));
        AddImage(all, new Color(1, 1, 1, 0.35f), frame, Image.ImageType.Sliced);
        Nested(all);
    }

    static void Nested(RectTransform parent)
    {
        // Zero size leaves just the anchored span, 60% of the parent each way: 48 by 36 inside an
        // 80 by 60 child. The dot then marks the inner rect's top-right corner.
        var inner = Rect("Inner", parent, new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.8f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        AddImage(inner, new Color(0.1f, 0.1f, 0.12f, 0.8f));
        var dot = Rect("Dot", inner, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(10, 10));
        AddImage(dot, Color.White);
    }

    static void Images(RectTransform root, Sprite frame, Sprite disc)
    {
        Label(root, 670, 20, "Sliced, filled and raw images");
        // One sprite at three proportions shows whether the corners keep their shape while the
        // middle stretches.
        var sizes = new[] { new Vector2(90, 90), new Vector2(180, 90), new Vector2(100, 180) };
        float x = 670;
        foreach (var s in sizes)
        {
            var rt = TopLeft("Sliced", root, x, 70, s.X, s.Y);
            AddImage(rt, new Color(0.4f, 0.75f, 1f), frame, Image.ImageType.Sliced);
            x += s.X + 20;
        }
        // The loop has moved x to 1100, past the three widths and their 20-unit gaps.
        var hollow = TopLeft("SlicedHollow", root, x, 70, 110, 110);
        AddImage(hollow, new Color(1f, 0.6f, 0.3f), frame, Image.ImageType.Sliced).FillCenter = false;

        var fills = new (Image.FillMethodKind method, int origin)[]
        {
            (Image.FillMethodKind.Horizontal, 0), (Image.FillMethodKind.Vertical, 0), (Image.FillMethodKind.Radial90, 0),
            (Image.FillMethodKind.Radial180, 0), (Image.FillMethodKind.Radial360, 2),
        };
        x = 670;
        for (int i = 0; i < fills.Length; i++)
        {
            var back = TopLeft("FillBack", root, x, 280, 100, 100);
            // A faint whole disc behind the filled one keeps the unfilled part visible.
            AddImage(back, new Color(1, 1, 1, 0.15f), disc);
            var rt = TopLeft("Filled", root, x, 280, 100, 100);
            var img = AddImage(rt, Hue(0.1f + i * 0.15f), disc, Image.ImageType.Filled);
            img.FillMethod = fills[i].method;
            img.FillOrigin = fills[i].origin;
            img.FillAmount = 0.7f;
            // The sweep overwrites the 0.7 set above on its first update.
            img.Node.AddComponent<FillSweep>();
            x += 115;
        }
        // A raw image showing part of a texture, and one tiling it twice across.
        var raw = TopLeft("Raw", root, 670, 400, 125, 130);
        var checker = Checker();
        var ri = raw.Node.AddComponent<RawImage>();
        ri.Texture = checker;
        // Shows the middle half of the texture each way, which is 32 by 32 of its 64 by 64 pixels.
        ri.UvRect = new Rect(0.25f, 0.25f, 0.5f, 0.5f);
        var tiled = TopLeft("RawTiled", root, 805, 400, 125, 130);
        // A second texture is made because the wrap mode is set on the texture itself and would
        // otherwise reach the first raw image too.
        var tiles = Checker();
        tiles.WrapMode = TextureWrapMode.Repeat;
        var ti = tiled.Node.AddComponent<RawImage>();
        ti.Texture = tiles;
        ti.UvRect = new Rect(0, 0, 2, 2);
        var aspect = TopLeft("PreserveAspect", root, 950, 400, 200, 130);
        // Marks the full 200 by 130 rect, so the space left beside the square disc can be seen.
        AddImage(aspect, new Color(1, 1, 1, 0.1f));
        var keep = TopLeft("Kept", root, 950, 400, 200, 130);
        AddImage(keep, Color.White, disc).PreserveAspect = true;
    }

    static void Alignments(RectTransform root, Sprite frame)
    {
        Label(root, 1230, 20, "Chinese and Latin, nine alignments");
        // The order must match the numeric values of TextAnchor, since the loop casts its index to
        // that type; the names only label the nodes.
        string[] names = { "UpperLeft", "UpperCenter", "UpperRight", "MiddleLeft", "MiddleCenter", "MiddleRight", "LowerLeft", "LowerCenter", "LowerRight" };
        for (int i = 0; i < 9; i++)
        {
            // Column is i % 3 and row is i / 3: i = 5 gives column 2, row 1, so x = 1680 and y =
            // 305.
            float x = 1230 + i % 3 * 225, y = 70 + i / 3 * 235;
            var box = TopLeft(names[i], root, x, y, 215, 225);
            AddImage(box, new Color(0.2f, 0.22f, 0.27f), frame, Image.ImageType.Sliced);
            var inner = Rect("Text", box, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, -16));
            AddText(inner, Paragraph, 21, (TextAnchor)i);
        }
    }

    static void RichTexts(RectTransform root, Sprite frame)
    {
        Label(root, 30, 580, "Rich text and mesh modifiers");
        var panel = TopLeft("RichPanel", root, 30, 630, 1170, 420);
        AddImage(panel, new Color(0.18f, 0.19f, 0.23f), frame, Image.ImageType.Sliced);
        var rich = TopLeft("Rich", panel, 20, 20, 1130, 200);
        var t = AddText(rich, "Colours: <color=red>red</color>, <color=#33dd66>#33dd66</color>, <color=#4080ffa0>#4080ffa0</color>; " +
            "<size=44>big</size> and <size=18>small</size>; <b>bold</b>, <i>italic</i>, <b><i>both</i></b>, <b>粗体中文</b>.\n" +
            "Quads: [<quad name=star size=40 width=1 />] and a wide one [<quad name=bar size=30 width=3 />] sit in the line.", 30);
        t.LineSpacing = 1.2f;
        // Must sit on the text's own node, because it finds the quad tags above by reading that
        // text's mesh.
        t.Node.AddComponent<QuadMarkers>();

        // Modifiers run in component order: the wave bends the glyph quads, then the shadow copies the bent triangles.
        var wave = TopLeft("Wave", panel, 20, 250, 720, 80);
        var wt = AddText(wave, "Wavy text, drop shadow 波浪文字", 40, TextAnchor.MiddleLeft, Color.White);
        wt.Node.AddComponent<Wave>();
        var shadow = wt.Node.AddComponent<DropShadow>();
        shadow.EffectDistance = new Vector2(3, -3);
        shadow.EffectColor = new Color(0.95f, 0.35f, 0.2f, 0.9f);

        var grad = TopLeft("Gradient", panel, 760, 240, 380, 150);
        AddImage(grad, Color.White, frame, Image.ImageType.Sliced);
        grad.Node.AddComponent<CornerColours>();
        var gl = Rect("Label", grad, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        AddText(gl, "Corner colours (modifier)", 24, TextAnchor.MiddleCenter, Color.Black);
    }

    static Color Hue(float h)
    {
        // Wraps any hue, negative ones included, into 0 to 1 and scales it to six sectors: -0.25
        // becomes 0.75, then 4.5.
        h = (h % 1f + 1f) % 1f * 6f;
        // The blending channel rises from 0 to 1 in even sectors and falls back in odd ones, so
        // neighbouring sectors meet without a jump.
        float x = 1 - MathF.Abs(h % 2 - 1);
        var (r, g, b) = h switch { < 1 => (1f, x, 0f), < 2 => (x, 1f, 0f), < 3 => (0f, 1f, x), < 4 => (0f, x, 1f), < 5 => (x, 0f, 1f), _ => (1f, 0f, x) };
        // Lifts each channel into 0.35 to 1 to keep tints pale. Hue(0.25) lands at 1.5 with x =
        // 0.5, giving (0.675, 1, 0.35).
        return new Color(0.35f + 0.65f * r, 0.35f + 0.65f * g, 0.35f + 0.65f * b);
    }

    /// <summary>A 48x48 white rounded frame with a darker inside and a 16-pixel border for slicing.</summary>
    static Sprite FrameSprite()
    {
        const int size = 48, radius = 14;
        var tex = new Texture(size, size) { Name = "frame" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance of the pixel's centre beyond the straight span from 14 to 34, zero
                // within it. Only in the corners are dx and dy both above zero, which makes d a
                // radius there and rounds them.
                float dx = MathF.Max(0, MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                float dy = MathF.Max(0, MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Fades over the last pixel: the middle of a side has d = 13.5 and alpha 0.5,
                // while the corner pixel has d of about 19 and is clear.
                float alpha = Mathf.Clamp01(radius - d);
                bool edge = d > radius - 4 || x < 4 || y < 4 || x >= size - 4 || y >= size - 4;
                byte shade = edge ? (byte)255 : (byte)200;
                tex.SetPixel(x, y, new Color32(shade, shade, shade, (byte)(alpha * 255)));
            }
        tex.Apply();
        // The 16-pixel border exceeds the radius of 14, so the curves lie wholly in the corner
        // slices; keep it so if either changes.
        return new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(16, 16, 16, 16), "frame");
    }

    static Sprite DiscSprite()
    {
        const int size = 128;
        var tex = new Texture(size, size) { Name = "disc" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float a = Mathf.Clamp01(size / 2f - MathF.Sqrt(dx * dx + dy * dy));
                // Rings eight pixels wide alternate by distance from the centre: 0 to 7 is white,
                // 8 to 15 slightly darker.
                byte ring = (byte)(((int)(MathF.Sqrt(dx * dx + dy * dy)) / 8 % 2 == 0) ? 255 : 215);
                tex.SetPixel(x, y, new Color32(ring, ring, ring, (byte)(a * 255)));
            }
        tex.Apply();
        return new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, default, "disc");
    }

    static Texture Checker()
    {
        var tex = new Texture(64, 64) { Name = "checker" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                bool on = (x / 8 + y / 8) % 2 == 0;
                // Red grows with x and blue falls with y, so a cropped or tiled view shows which
                // part of the texture it holds. With 64 pixels the values stay within 3 to 255 and
                // fit a byte.
                tex.SetPixel(x, y, on ? new Color32((byte)(x * 4), 120, (byte)(255 - y * 4), 255) : new Color32(30, 30, 40, 255));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Sweeps a filled image's amount so the fill is seen moving.</summary>
    internal sealed class FillSweep : Component
    {
        float m_t;
        protected internal override void Update()
        {
            // A quarter radian per second makes one full sweep last about 25 seconds, with the
            // amount moving between 0.1 and 1.
            m_t += Time.DeltaTime * 0.25f;
            Node.GetComponent<Image>()!.FillAmount = 0.55f + 0.45f * MathF.Sin(m_t);
        }
    }

    /// <summary>Bends a text's glyphs along a sine wave: each glyph's four vertices move together.</summary>
    internal sealed class Wave : MeshModifier
    {
        public override void ModifyMesh(VertexStream stream)
        {
            var v = UiVertex.Simple;
            for (int i = 0; i < stream.VertexCount; i++)
            {
                stream.ReadVertex(ref v, i);
                // Integer division gives a glyph's four vertices the same index, so it shifts
                // without distortion: vertices 4 to 7 are glyph 1 and rise by 8 * sin(0.55), about
                // 4.2.
                int glyph = i / 4 % 1000;
                v.position.Y += 8f * MathF.Sin(glyph * 0.55f);
                stream.WriteVertex(v, i);
            }
        }
    }

    /// <summary>Colours a graphic's vertices by corner: red, yellow, green, blue around the rect.</summary>
    internal sealed class CornerColours : MeshModifier
    {
        public override void ModifyMesh(VertexStream stream)
        {
            var rect = Graphic!.RectTransform.Rect;
            var v = UiVertex.Simple;
            for (int i = 0; i < stream.VertexCount; i++)
            {
                stream.ReadVertex(ref v, i);
                // u runs from left to right and w from bottom to top. The rect must have a width
                // and height above zero, as both are divisors.
                float u = (v.position.X - rect.xMin) / rect.width, w = (v.position.Y - rect.yMin) / rect.height;
                var top = Color.Lerp(new Color(1, 0.2f, 0.2f), new Color(1, 0.9f, 0.2f), u);
                var bottom = Color.Lerp(new Color(0.2f, 0.4f, 1), new Color(0.2f, 0.9f, 0.4f), u);
                // Replaces the vertex colour instead of tinting it, so the image's own colour does
                // not show through.
                v.color = Color.Lerp(bottom, top, w);
                stream.WriteVertex(v, i);
            }
        }
    }

    /// <summary>Puts a marker image on each quad placeholder glyph after layout, as inline sprites do.</summary>
    internal sealed class QuadMarkers : MeshModifier
    {
        /// <summary>
        /// Markers are kept between mesh rebuilds and matched to placeholders in text order; a new
        /// one is created only when a rebuild finds more than before.
        /// </summary>
        readonly List<RectTransform> m_markers = new();

        public override void ModifyMesh(VertexStream stream)
        {
            // Placeholder glyphs are the quads whose uvs point at the atlas's clear cell: all four corners share one uv.
            int used = 0;
            // Steps by whole quads and ignores an incomplete one at the end.
            for (int i = 0; i + 3 < stream.VertexCount; i += 4)
            {
                var tl = stream.GetVertex(i);
                var br = stream.GetVertex(i + 2);
                // Vertices i and i + 2 are opposite corners. Differing uvs mean an ordinary glyph,
                // and equal positions mean a quad with no area, so both are skipped.
                if (tl.uv0 != br.uv0 || tl.position == br.position) continue;
                if (used == m_markers.Count)
                {
                    var rt = Rect("Marker", Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
                    AddImage(rt, Hue(used * 0.3f + 0.15f), DiscCache ??= DiscSprite());
                    m_markers.Add(rt);
                }
                var marker = m_markers[used++];
                marker.SizeDelta = new Vector2(br.position.X - tl.position.X, tl.position.Y - br.position.Y);
                // The marker is a child of the text with a centred pivot, so the quad's midpoint
                // in mesh coordinates is its local position. Corners (10, 40) and (50, 0) give
                // size 40 by 40 at (30, 20).
                marker.LocalPosition = new Vector3((tl.position.X + br.position.X) / 2, (tl.position.Y + br.position.Y) / 2, 0);
            }
        }

        /// <summary>
        /// Built on first need and shared by all instances, so the disc is not drawn again for each
        /// marker.
        /// </summary>
        static Sprite? DiscCache;
    }
}
