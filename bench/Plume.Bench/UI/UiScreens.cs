// Builds the canvases the UI benchmarks measure: grids of images with short texts over them.
using System.Numerics;
using Plume.Engine;

namespace Plume.Bench;

static class UiScreens
{
    public static Sprite WhiteSprite()
    {
        var tex = new Texture(16, 16) { Name = "white" };
        tex.Pixels.Fill(255);
        tex.Apply();
        return Sprite.Whole(tex);
    }

    /// <summary>A root canvas with one image and one text per cell, cells in rows from the top-left (past the screen's bottom if need be).</summary>
    public static (Canvas canvas, List<Graphic> graphics) Grid(int cells, Func<int, string> label, float cellW, float cellH, int columns, int fontSize)
    {
        var canvasNode = new Node("Canvas", new RectTransform());
        var canvas = canvasNode.AddComponent<Canvas>();
        var sprite = WhiteSprite();
        var graphics = new List<Graphic>(cells * 2);
        for (int i = 0; i < cells; i++)
        {
            var cell = new RectTransform();
            new Node("Cell", cell).SetParent(canvasNode, false);
            cell.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            cell.Pivot = new Vector2(0, 1);
            cell.SizeDelta = new Vector2(cellW, cellH);
            cell.AnchoredPosition = new Vector2(i % columns * cellW, -(i / columns) * cellH);
            var img = cell.Node.AddComponent<Image>();
            img.Sprite = sprite;
            img.Color = new Color(0.2f + i % 7 * 0.1f, 0.3f, 0.5f);
            var textRect = new RectTransform();
            new Node("Label", textRect).SetParent(cell.Node, false);
            textRect.SetAnchors(Vector2.Zero, Vector2.One);
            textRect.SizeDelta = Vector2.Zero;
            var text = textRect.Node.AddComponent<Text>();
            text.FontSize = fontSize;
            text.Color = Color.White;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.VerticalOverflow = VerticalWrapMode.Overflow;
            text.text = label(i);
            graphics.Add(img);
            graphics.Add(text);
        }
        return (canvas, graphics);
    }
}
