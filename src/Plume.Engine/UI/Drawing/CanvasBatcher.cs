// Turns a canvas's graphic streams into few draw calls: screen-space vertices grouped by texture, material and clip
// rect, in time linear in the graphics (a bounded grid for overlaps, counting sorts), kept between builds so a graphic
// that only changed its vertices rewrites its own range and unchanged batches are not sent again.
using System.Numerics;

namespace Plume.Engine;

sealed class CanvasBatcher
{
    readonly record struct BatchKey(Texture? Texture, Material Material, RectInt? Scissor)
    {
        public bool Equals(BatchKey o) => ReferenceEquals(Texture, o.Texture) && ReferenceEquals(Material, o.Material) && Scissor == o.Scissor;
        public override int GetHashCode() => HashCode.Combine(
            Texture == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Texture),
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Material), Scissor);
    }

    readonly List<Graphic> m_graphics = new();
    readonly List<BatchKey> m_keys = new();
    readonly Dictionary<BatchKey, int> m_keyIndex = new();
    readonly List<CanvasBatch> m_batches = new();
    readonly List<CanvasBatch> m_spare = new();
    readonly DrawOrderGrid m_grid = new();
    Graphic[] m_elements = new Graphic[64];
    int[] m_elementKeys = new int[64], m_depths = new int[64], m_order = new int[64], m_sorted = new int[64], m_counts = new int[64];
    float[] m_bounds = new float[256];
    Graphic[] m_run = new Graphic[64];

    public int BatchCount => m_batches.Count;
    /// <summary>How often the batches were built (a steady canvas builds once).</summary>
    public int BuildCount { get; private set; }
    /// <summary>Vertices the last build wrote into batches (a graphic that changed alone writes only its own).</summary>
    public int VerticesWritten { get; private set; }

    public void Build(Canvas canvas, int screenHeight)
    {
        BuildCount++;
        VerticesWritten = 0;
        m_keys.Clear();
        m_keyIndex.Clear();
        canvas.CollectGraphics(m_graphics);
        var root = canvas.RootCanvas;
        var camera = root.RenderMode == CanvasRenderMode.ScreenSpaceCamera ? root.WorldCamera : null;
        var rootMatrix = root.Transform.LocalToWorldMatrix;

        int count = 0;
        if (m_elements.Length < m_graphics.Count) Grow(m_graphics.Count);
        for (int i = 0; i < m_graphics.Count; i++)
        {
            var g = m_graphics[i];
            if (g.m_stream.IndexCount == 0) continue;
            RectInt? scissor = null;
            if (g is MaskableGraphic mg)
            {
                if (mg.IsCulled) continue;
                if (mg.HasClipRect) scissor = ToScissor(mg.ClipRect, rootMatrix, camera, screenHeight);
            }
            if (g.m_screenDirty) ToScreen(g, camera, screenHeight);
            m_elements[count] = g;
            m_elementKeys[count] = KeyIndex(new BatchKey(g.MainTexture ?? g.Material.MainTexture, g.Material, scissor));
            m_bounds[count * 4] = g.m_screenMinX; m_bounds[count * 4 + 1] = g.m_screenMinY;
            m_bounds[count * 4 + 2] = g.m_screenMaxX; m_bounds[count * 4 + 3] = g.m_screenMaxY;
            count++;
        }
        m_graphics.Clear();

        m_grid.AssignDepths(m_bounds.AsSpan(0, count * 4), m_elementKeys, m_depths, count);
        SortByDepthThenKey(count);

        // Consecutive elements of one key form a batch; the batch at the same place last time is reused, and only
        // rewritten where its graphics changed when it holds the same graphics with the same counts.
        int batch = 0;
        for (int s = 0; s < count;)
        {
            int key = m_elementKeys[m_order[s]];
            int e = s;
            while (e < count && m_elementKeys[m_order[e]] == key) e++;
            if (m_run.Length < e - s) m_run = new Graphic[Math.Max(e - s, m_run.Length * 2)];
            for (int k = s; k < e; k++) m_run[k - s] = m_elements[m_order[k]];
            var run = m_run.AsSpan(0, e - s);
            var k0 = m_keys[key];
            CanvasBatch b;
            if (batch < m_batches.Count) b = m_batches[batch];
            else
            {
                b = m_spare.Count > 0 ? m_spare[^1] : new CanvasBatch();
                if (m_spare.Count > 0) m_spare.RemoveAt(m_spare.Count - 1);
                m_batches.Add(b);
            }
            VerticesWritten += b.Matches(k0.Texture, k0.Material, k0.Scissor) && b.HoldsSame(run)
                ? b.Refresh()
                : b.Fill(run, k0.Texture, k0.Material, k0.Scissor);
            run.Clear();
            batch++;
            s = e;
        }
        for (int i = m_batches.Count - 1; i >= batch; i--)
        {
            m_batches[i].Release();
            m_spare.Add(m_batches[i]);
            m_batches.RemoveAt(i);
        }
        Array.Clear(m_elements, 0, count);
    }

    void Grow(int n)
    {
        n = Math.Max(n, m_elements.Length * 2);
        m_elements = new Graphic[n];
        m_elementKeys = new int[n];
        m_depths = new int[n];
        m_order = new int[n];
        m_sorted = new int[n];
        m_bounds = new float[n * 4];
    }

    int KeyIndex(BatchKey key)
    {
        if (m_keyIndex.TryGetValue(key, out int index)) return index;
        m_keys.Add(key);
        m_keyIndex.Add(key, m_keys.Count - 1);
        return m_keys.Count - 1;
    }

    /// <summary>Order of the elements by depth, then key, then draw order: two stable counting sorts.</summary>
    void SortByDepthThenKey(int count)
    {
        int maxDepth = 0;
        for (int i = 0; i < count; i++) maxDepth = Math.Max(maxDepth, m_depths[i]);
        for (int i = 0; i < count; i++) m_sorted[i] = i;
        CountingSort(m_sorted, m_order, m_elementKeys, m_keys.Count, count);
        CountingSort(m_order, m_sorted, m_depths, maxDepth + 1, count);
        (m_order, m_sorted) = (m_sorted, m_order);
    }

    void CountingSort(int[] from, int[] to, int[] value, int range, int count)
    {
        if (m_counts.Length < range + 1) m_counts = new int[Math.Max(range + 1, m_counts.Length * 2)];
        Array.Clear(m_counts, 0, range + 1);
        for (int i = 0; i < count; i++) m_counts[value[from[i]] + 1]++;
        for (int r = 0; r < range; r++) m_counts[r + 1] += m_counts[r];
        for (int i = 0; i < count; i++) to[m_counts[value[from[i]]]++] = from[i];
    }

    /// <summary>Transforms the graphic's stream into screen pixels (top-left origin) once, with its bounds, until it changes.</summary>
    static void ToScreen(Graphic g, IUiCamera? camera, int screenHeight)
    {
        g.m_screenDirty = false;
        g.m_screenVersion++;
        var verts = g.m_stream.Vertices;
        if (g.m_screenVertices.Length < verts.Length) g.m_screenVertices = new DrawVertex[Math.Max(verts.Length, g.m_screenVertices.Length * 2)];
        var output = g.m_screenVertices;
        var m = g.Transform.LocalToWorldMatrix;
        var tint = g.Material.Color;
        bool tinted = tint != Color.White;
        if (camera == null && g.SnapsToPixels)
        {
            // Move the whole graphic so its origin lands on a pixel; glyph quads are whole pixels from it.
            var o = m.Translation;
            m.Translation = new Vector3(MathF.Round(o.X), MathF.Round(o.Y), o.Z);
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < verts.Length; i++)
        {
            ref readonly var src = ref verts[i];
            var world = Vector3.Transform(src.position, m);
            Vector2 screen;
            if (camera == null) screen = new Vector2(world.X, screenHeight - world.Y);
            else
            {
                var s = camera.WorldToScreenPoint(world);
                screen = new Vector2(s.X, screenHeight - s.Y);
            }
            if (screen.X < minX) minX = screen.X;
            if (screen.X > maxX) maxX = screen.X;
            if (screen.Y < minY) minY = screen.Y;
            if (screen.Y > maxY) maxY = screen.Y;
            var color = tinted ? (Color32)((Color)src.color * tint) : src.color;
            // Stream uvs have v up from the texture's bottom row; textures are stored from the top.
            output[i] = new DrawVertex(screen, new Vector2(src.uv0.X, 1f - src.uv0.Y), color);
        }
        (g.m_screenMinX, g.m_screenMinY, g.m_screenMaxX, g.m_screenMaxY) = (minX, minY, maxX, maxY);
    }

    static RectInt ToScissor(Rect clip, Matrix4x4 rootToWorld, IUiCamera? camera, int screenHeight)
    {
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = new Vector2(clip.xMin, clip.yMin);
        pts[1] = new Vector2(clip.xMax, clip.yMin);
        pts[2] = new Vector2(clip.xMin, clip.yMax);
        pts[3] = new Vector2(clip.xMax, clip.yMax);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var world = Vector3.Transform(new Vector3(pts[i], 0), rootToWorld);
            var s = camera == null ? new Vector2(world.X, world.Y) : new Vector2(camera.WorldToScreenPoint(world).X, camera.WorldToScreenPoint(world).Y);
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        int x0 = (int)MathF.Round(minX), x1 = (int)MathF.Round(maxX);
        int top = (int)MathF.Round(screenHeight - maxY), bottom = (int)MathF.Round(screenHeight - minY);
        return new RectInt(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    public void Draw(IRenderer renderer)
    {
        for (int i = 0; i < m_batches.Count; i++) m_batches[i].Draw(renderer);
    }

    /// <summary>Frees every batch's mesh on the drawing side (the canvas is gone).</summary>
    public void Release()
    {
        foreach (var b in m_batches) b.Release();
        m_batches.Clear();
    }
}
