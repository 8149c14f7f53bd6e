// Extra letter spacing that keeps the alignment: left-aligned lines grow from their first character, centred ones
// from their middle, right-aligned ones from their last.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public class TextSpacing : MeshModifier
{
    public enum HorizontalAligmentType { Left, Center, Right }

    /// <summary>A run of characters of one line in a stream of six vertices per character.</summary>
    public class Line
    {
        public int StartVertexIndex { get; }
        public int EndVertexIndex { get; }
        public int VertexCount { get; }

        public Line(int startVertexIndex, int length)
        {
            StartVertexIndex = startVertexIndex;
            EndVertexIndex = startVertexIndex + length * 6 - 1;
            VertexCount = length * 6;
        }
    }

    public float spacing;

    public float Spacing { get => spacing; set => spacing = value; }

    public override void ModifyMesh(VertexStream stream)
    {
        if (!IsActiveAndEnabled || stream.VertexCount == 0) return;
        var text = GetComponent<Text>();
        if (text == null)
        {
            Log.Warning("Missing Text component");
            return;
        }
        var alignment = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => HorizontalAligmentType.Left,
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => HorizontalAligmentType.Center,
            _ => HorizontalAligmentType.Right,
        };
        // The layout draws no vertices for white space and line breaks, so lines are found from the glyphs (wrapped
        // lines too): a glyph left of the one before, or wholly below it, starts a new line.
        int per = stream.IndexCount * 2 == stream.VertexCount * 3 ? 4 : 6;
        int glyphs = stream.VertexCount / per;
        int start = 0;
        for (int g = 1; g <= glyphs; g++)
        {
            if (g < glyphs && !StartsLine(stream, per, g)) continue;
            Shift(stream, per, start, g - start, alignment);
            start = g;
        }
    }

    static bool StartsLine(VertexStream stream, int per, int g)
    {
        float top = float.MinValue, prevBottom = float.MaxValue;
        for (int j = 0; j < per; j++)
        {
            top = MathF.Max(top, stream.GetVertex(g * per + j).position.Y);
            prevBottom = MathF.Min(prevBottom, stream.GetVertex((g - 1) * per + j).position.Y);
        }
        return stream.GetVertex(g * per).position.X < stream.GetVertex((g - 1) * per).position.X || top < prevBottom;
    }

    void Shift(VertexStream stream, int per, int first, int n, HorizontalAligmentType alignment)
    {
        for (int k = 0; k < n; k++)
        {
            float place = alignment switch
            {
                HorizontalAligmentType.Left => k,
                HorizontalAligmentType.Center => k - n / 2 + (n % 2 == 0 ? 0.5f : 0f),
                _ => k - (n - 1),
            };
            var offset = new Vector3(spacing * place, 0, 0);
            for (int j = (first + k) * per; j < (first + k + 1) * per; j++)
            {
                var v = stream.GetVertex(j);
                v.position += offset;
                stream.WriteVertex(v, j);
            }
        }
    }
}
