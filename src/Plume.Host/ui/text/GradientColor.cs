// Two-colour gradients across the whole graphic: bottom to top, left to right, or both multiplied.
using Plume.Engine;

namespace Plume.Host;

public class GradientColor : MeshModifier
{
    public enum DIRECTION { Vertical, Horizontal, Both }

    public DIRECTION direction = DIRECTION.Both;
    public Color colorTop = Color.White;
    public Color colorBottom = Color.Black;
    public Color colorLeft = Color.Red;
    public Color colorRight = Color.Blue;
    public bool isBeAffectedBySelfColor;
    public bool isGradientAlpha = true;

    // The settings only store; Refresh rebuilds with them.
    public DIRECTION Direction { get => direction; set => direction = value; }
    public Color ColorTop { get => colorTop; set => colorTop = value; }
    public Color ColorBottom { get => colorBottom; set => colorBottom = value; }
    public Color ColorLeft { get => colorLeft; set => colorLeft = value; }
    public Color ColorRight { get => colorRight; set => colorRight = value; }
    public bool IsBeAffectedBySelfColor { get => isBeAffectedBySelfColor; set => isBeAffectedBySelfColor = value; }
    public bool IsGradientAlpha { get => isGradientAlpha; set => isGradientAlpha = value; }

    public new void Refresh() => base.Refresh();

    public override void ModifyMesh(VertexStream stream)
    {
        if (!IsActiveAndEnabled) return;
        var list = VertexListPool.Get();
        stream.ReadTriangleList(list);
        ModifyVertices(list);
        stream.ReplaceWithTriangleList(list);
        VertexListPool.Release(list);
    }

    /// <summary>Colours the vertices in place by their place within the bounds of all of them and the local origin.</summary>
    public void ModifyVertices(List<UiVertex> vertices)
    {
        float minX = 0, maxX = 0, minY = 0, maxY = 0;
        foreach (var v in vertices)
        {
            minX = MathF.Min(minX, v.position.X); maxX = MathF.Max(maxX, v.position.X);
            minY = MathF.Min(minY, v.position.Y); maxY = MathF.Max(maxY, v.position.Y);
        }
        float w = maxX - minX, h = maxY - minY;
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            Color self = isBeAffectedBySelfColor ? v.color : Color.White;
            // A graphic with no height (or width) has no place along it: it takes the start colour.
            var vertical = Color.Lerp(colorBottom, colorTop, h > 0 ? (v.position.Y - minY) / h : 0);
            var horizontal = Color.Lerp(colorLeft, colorRight, w > 0 ? (v.position.X - minX) / w : 0);
            Color32 result = direction switch
            {
                DIRECTION.Vertical => self * vertical,
                DIRECTION.Horizontal => self * horizontal,
                _ => self * vertical * horizontal,
            };
            if (!isGradientAlpha) result.a = v.color.a;
            v.color = result;
            vertices[i] = v;
        }
    }
}
