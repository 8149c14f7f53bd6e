// The screen bounds of a canvas's shown graphics, side by side in the shown list's order, so a pointer hit passes over
// the graphics far from it without visiting each one (a screen of thousands of graphics is mostly far from the pointer).
namespace Plume.Engine;

sealed class ShownBounds
{
    // Four floats per shown graphic (min x, min y, max x, max y; y up); NaN in the first while unknown.
    float[] m_bounds = Array.Empty<float>();

    /// <summary>Every place unknown, for a shown list of this length.</summary>
    public void Reset(int count)
    {
        if (m_bounds.Length < count * 4) m_bounds = new float[Math.Max(count * 4, m_bounds.Length * 2)];
        for (int i = 0; i < count; i++) m_bounds[i * 4] = float.NaN;
    }

    /// <summary>The graphic at this place drew its rect where its last build found it, unless it changed since.</summary>
    public void Note(int place, Graphic g)
    {
        int b = place * 4;
        if ((uint)(b + 3) >= (uint)m_bounds.Length) return;
        if (!g.m_rectOnScreenKnown || g.m_screenDirty) { m_bounds[b] = float.NaN; return; }
        (m_bounds[b], m_bounds[b + 1], m_bounds[b + 2], m_bounds[b + 3]) = (g.m_rectMinX, g.m_rectMinY, g.m_rectMaxX, g.m_rectMaxY);
    }

    /// <summary>The graphic at this place changed: visit it at the next hit.</summary>
    public void Forget(int place)
    {
        int b = place * 4;
        if ((uint)(b + 3) < (uint)m_bounds.Length) m_bounds[b] = float.NaN;
    }

    public bool IsKnown(int place) => (uint)(place * 4 + 3) < (uint)m_bounds.Length && !float.IsNaN(m_bounds[place * 4]);

    /// <summary>True when the graphic at this place is known to lie over a pixel away from the point (y up).</summary>
    public bool IsFar(int place, float x, float y)
    {
        int b = place * 4;
        if ((uint)(b + 3) >= (uint)m_bounds.Length) return false;
        float x0 = m_bounds[b];
        if (float.IsNaN(x0)) return false;
        return x < x0 - 1 || x > m_bounds[b + 2] + 1 || y < m_bounds[b + 1] - 1 || y > m_bounds[b + 3] + 1;
    }
}
