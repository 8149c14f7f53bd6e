// Lines drawn by every camera for one frame, for looking at bounds, rays and paths while developing.
using System.Numerics;

namespace Plume.Engine;

public static class DebugLines
{
    sealed class Pending { public LineVertex[] Items = new LineVertex[256]; public int Count; }
    static Pending For(Engine engine) => engine.Services.GetOrAdd(() => new Pending());

    /// <summary>A line from start to end in world space, drawn in this frame's draw step.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color)
    {
        var engine = Engine.Require();
        WorldDrawing.For(engine);
        var p = For(engine);
        if (p.Count + 2 > p.Items.Length) Array.Resize(ref p.Items, p.Items.Length * 2);
        p.Items[p.Count++] = new LineVertex(start, color);
        p.Items[p.Count++] = new LineVertex(end, color);
    }

    /// <summary>The twelve edges of a box.</summary>
    public static void DrawBounds(Bounds b, Color color)
    {
        Vector3 min = b.min, max = b.max;
        for (int i = 0; i < 4; i++)
        {
            float x0 = (i & 1) == 0 ? min.X : max.X, y0 = (i & 2) == 0 ? min.Y : max.Y;
            DrawLine(new Vector3(x0, y0, min.Z), new Vector3(x0, y0, max.Z), color);
            float y1 = (i & 1) == 0 ? min.Y : max.Y, z1 = (i & 2) == 0 ? min.Z : max.Z;
            DrawLine(new Vector3(min.X, y1, z1), new Vector3(max.X, y1, z1), color);
            float x2 = (i & 1) == 0 ? min.X : max.X, z2 = (i & 2) == 0 ? min.Z : max.Z;
            DrawLine(new Vector3(x2, min.Y, z2), new Vector3(x2, max.Y, z2), color);
        }
    }

    internal static ReadOnlySpan<LineVertex> Current(Engine engine)
    {
        var p = For(engine);
        return p.Items.AsSpan(0, p.Count);
    }

    internal static void EndFrame(Engine engine) => For(engine).Count = 0;
}
