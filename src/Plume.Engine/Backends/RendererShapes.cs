// Filled shapes drawn straight through a renderer, for test scenes and overlays that draw without the UI toolkit.
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Draws flat-coloured shapes by building vertices in a per-thread scratch array and passing them
/// to the renderer's DrawTriangles with shared index lists, no texture and no scissor. FillBox only
/// works out corners and goes through FillQuad; FillQuad and FillCircle each fill the scratch array
/// and submit it at once, so each call is its own draw.
/// </summary>
public static class RendererShapes
{
    const int CircleSegments = 32;
    static readonly int[] s_quad = { 0, 1, 2, 2, 3, 0 };
    static readonly int[] s_fan = MakeFan();
    [ThreadStatic] static DrawVertex[]? t_vertices;

    static int[] MakeFan()
    {
        var fan = new int[CircleSegments * 3];
        // Triangle i joins the centre (vertex 0) to rim vertices 1 + i and the next one; the
        // modulo closes the ring, so i = 31 gives (0, 32, 1).
        for (int i = 0; i < CircleSegments; i++) (fan[i * 3], fan[i * 3 + 1], fan[i * 3 + 2]) = (0, 1 + i, 1 + (i + 1) % CircleSegments);
        return fan;
    }

    /// <summary>
    /// One centre plus 32 rim vertices, made on a thread's first use; the next shape on that thread
    /// overwrites them.
    /// </summary>
    static DrawVertex[] Scratch => t_vertices ??= new DrawVertex[CircleSegments + 1];

    /// <summary>A quad through four corners in order.</summary>
    public static void FillQuad(this IRenderer renderer, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 colour)
    {
        var v = Scratch;
        v[0] = new DrawVertex(a, default, colour);
        v[1] = new DrawVertex(b, default, colour);
        v[2] = new DrawVertex(c, default, colour);
        v[3] = new DrawVertex(d, default, colour);
        renderer.DrawTriangles(v.AsSpan(0, 4), s_quad, null, null);
    }

    /// <summary>A rectangle around a centre, turned by an angle in radians.</summary>
    public static void FillBox(this IRenderer renderer, Vector2 centre, Vector2 half, float angle, Color32 colour)
    {
        var (sin, cos) = MathF.SinCos(angle);
        // Turns the offset before adding the centre; half (2, 1) at angle 0 gives a box 4 wide and
        // 2 high.
        Vector2 Corner(float x, float y) => centre + new Vector2(x * cos - y * sin, x * sin + y * cos);
        renderer.FillQuad(Corner(-half.X, -half.Y), Corner(half.X, -half.Y), Corner(half.X, half.Y), Corner(-half.X, half.Y), colour);
    }

    public static void FillCircle(this IRenderer renderer, Vector2 centre, float radius, Color32 colour)
    {
        var v = Scratch;
        v[0] = new DrawVertex(centre, default, colour);
        for (int i = 0; i < CircleSegments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / CircleSegments);
            v[1 + i] = new DrawVertex(centre + new Vector2(cos, sin) * radius, default, colour);
        }
        renderer.DrawTriangles(v, s_fan, null, null);
    }
}
