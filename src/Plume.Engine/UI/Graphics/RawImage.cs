// A graphic that shows a texture directly, through a uv rectangle.
using System.Numerics;

namespace Plume.Engine;

public class RawImage : MaskableGraphic
{
    Texture? m_texture;
    Rect m_uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => m_texture; set { if (!ReferenceEquals(m_texture, value)) { m_texture = value; SetVerticesDirty(); SetMaterialDirty(); } } }
    /// <summary>The part of the texture shown, 0 to 1 with v up from the bottom row.</summary>
    public Rect UvRect { get => m_uvRect; set { if (m_uvRect != value) { m_uvRect = value; SetVerticesDirty(); } } }

    public override Texture? MainTexture => m_texture is { IsDestroyed: false } t ? t : null;

    public void SetNativeSize()
    {
        var t = MainTexture;
        if (t == null) return;
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(t.Width * m_uvRect.width, t.Height * m_uvRect.height);
    }

    protected override void OnPopulateMesh(VertexStream stream)
    {
        var r = GetPixelAdjustedRect();
        stream.AddQuad(r.min, r.max, Color, m_uvRect.min, m_uvRect.max);
    }
}
