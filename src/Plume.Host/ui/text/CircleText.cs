// Bends the glyphs along a circle round the local origin: x = 0 sits upright at the top, larger x runs clockwise.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public class CircleText : MeshModifier
{
    public int radius = 100;
    float m_spaceCoff = 1f;
    public float spaceCoff { get => m_spaceCoff; set => m_spaceCoff = FloatChecks.Finite(value, nameof(spaceCoff)); }

    public override void ModifyMesh(VertexStream stream)
    {
        // A zero radius would make the angle below infinite or NaN, so the glyphs stay on their
        // straight line.
        if (!IsActiveAndEnabled || radius == 0) return;
        int count = stream.VertexCount;
        // i is the last of a glyph's four vertices; a trailing group of fewer than four is left as
        // it is.
        for (int i = 3; i < count; i += 4)
        {
            var centre = (stream.GetVertex(i - 3).position + stream.GetVertex(i - 1).position) * 0.5f;
            // Distance along the line becomes arc length: with radius 100 and spaceCoff 1,
            // centre.X = 157 gives an angle near 0, the circle's rightmost point, turned about 90
            // degrees clockwise.
            float angle = MathF.PI / 2 - centre.X * spaceCoff / radius;
            var place = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * radius;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - MathF.PI / 2);
            for (int j = i - 3; j <= i; j++)
            {
                var v = stream.GetVertex(j);
                v.position = Vector3.Transform(v.position - centre, turn) + place;
                stream.WriteVertex(v, j);
            }
        }
    }
}
