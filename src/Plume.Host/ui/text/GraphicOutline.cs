// An outline of eight shadow copies around the graphic: the diagonals at the full distance, the axes at the distance
// times the bevel coefficient, the graphic itself drawn on top.
using Plume.Engine;

namespace Plume.Host;

public class GraphicOutline : DropShadow
{
    float m_bevelAngleCoefficient = 0.7071f;
    public float bevelAngleCoefficient { get => m_bevelAngleCoefficient; set => m_bevelAngleCoefficient = FloatChecks.Finite(value, nameof(bevelAngleCoefficient)); }

    public override void ModifyMesh(VertexStream stream)
    {
        if (!IsActiveAndEnabled) return;
        var d = EffectDistance;
        if (d.X == 0 && d.Y == 0) return;
        var list = ListPool<UiVertex>.Get();
        stream.ReadTriangleList(list);
        int n = list.Count;
        if (list.Capacity < n * 9) list.Capacity = n * 9;
        float dx = d.X, dy = d.Y, k = bevelAngleCoefficient;
        Color32 color = EffectColor;
        ApplyShadow(list, color, 0, n, dx, dy);
        ApplyShadow(list, color, n, 2 * n, dx * k, 0);
        ApplyShadow(list, color, 2 * n, 3 * n, dx, -dy);
        ApplyShadow(list, color, 3 * n, 4 * n, 0, dy * k);
        ApplyShadow(list, color, 4 * n, 5 * n, -dx, dy);
        ApplyShadow(list, color, 5 * n, 6 * n, -dx * k, 0);
        ApplyShadow(list, color, 6 * n, 7 * n, -dx, -dy);
        ApplyShadow(list, color, 7 * n, 8 * n, 0, -dy * k);
        stream.ReplaceWithTriangleList(list);
        ListPool<UiVertex>.Release(list);
    }
}
