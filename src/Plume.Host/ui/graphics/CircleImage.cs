// A disc, or a pie when fillPercent is below 1, built as a triangle fan over the image's sprite.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public class CircleImage : Image
{
    public int segements = 40;
    public float fillPercent = 1f;

    /// <summary>Stores the count; the mesh follows at the next rebuild the caller asks for.</summary>
    public int Segements { get => segements; set => segements = value; }
    public float FillPercent { get => fillPercent; set => fillPercent = value; }

    protected override void OnPopulateMesh(VertexStream stream)
    {
        stream.Clear();
        var f = new ShapeFrame(this);
        float r = MathF.Min(f.W, f.H) * 0.5f;
        var c = f.UvCentre;
        var s = f.UvScale;
        f.Add(stream, f.Offset, c);
        int count = ShapeFrame.FanCount(segements * fillPercent, segements);
        float step = 6.2831855f / segements, a = 0;
        for (int k = 0; k < count; k++)
        {
            var p = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
            f.Add(stream, p + f.Offset, c + s * p);
            a += step;
        }
        for (int k = 1; k < count; k++) stream.AddTriangle(k, 0, k + 1);
        if (fillPercent == 1f && count > 0) stream.AddTriangle(count, 0, 1);
    }
}
