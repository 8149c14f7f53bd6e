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
    // What the depths were last found for by the grid: graphics, their keys and their bounds.
    Graphic?[] m_depthGraphics = Array.Empty<Graphic>();
    BatchKey[] m_depthKeys = Array.Empty<BatchKey>();
    float[] m_depthBounds = Array.Empty<float>();
    int m_depthsFor;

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
        var camera = CameraOf(root);
        var rootMatrix = root.Transform.LocalToWorldMatrix;

        int count = 0, lastKey = -1;
        BatchKey last = default;
        if (m_elements.Length < m_graphics.Count) Grow(m_graphics.Count);
        for (int i = 0; i < m_graphics.Count; i++)
        {
            var g = m_graphics[i];
            if (g.m_stream.IndexCount == 0) { NoteHitBounds(canvas, g, i); continue; }
            RectInt? scissor = null;
            if (g is MaskableGraphic mg)
            {
                if (mg.IsCulled) continue;
                if (mg.HasClipRect) scissor = ToScissor(mg.ClipRect, rootMatrix, camera, screenHeight);
            }
            if (g.m_screenDirty)
            {
                ToScreen(g, camera, screenHeight);
                NoteHitBounds(canvas, g, i);
            }
            // Known bounds at this place are this graphic's (the shown list changed forgets them all).
            else if (!canvas.m_shownBounds.IsKnown(i)) NoteHitBounds(canvas, g, i);
            m_elements[count] = g;
            if (g.m_elementIndex != count) g.m_elementIndex = count;
            var key = new BatchKey(g.MainTexture ?? g.Material.MainTexture, g.Material, scissor);
            // Neighbours mostly share their key: skip the lookup then.
            if (lastKey < 0 || !key.Equals(last)) (last, lastKey) = (key, KeyIndex(key));
            m_elementKeys[count] = lastKey;
            m_bounds[count * 4] = g.m_screenMinX; m_bounds[count * 4 + 1] = g.m_screenMinY;
            m_bounds[count * 4 + 2] = g.m_screenMaxX; m_bounds[count * 4 + 3] = g.m_screenMaxY;
            count++;
        }
        m_graphics.Clear();

        AssignDepths(count);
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
                b = m_spare.Count > 0 ? m_spare[^1] : new CanvasBatch(this);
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

    static void NoteHitBounds(Canvas canvas, Graphic g, int place)
    {
        g.m_shownIndex = place;
        canvas.m_shownBounds.Note(place, g);
    }

    static IUiCamera? CameraOf(Canvas root) => root.RenderMode == CanvasRenderMode.ScreenSpaceCamera ? root.WorldCamera : null;

    /// <summary>True when the graphic's vertices are in one of this canvas's batches as of the last build.</summary>
    public bool Holds(Graphic g) => g.m_batch is { } b && ReferenceEquals(b.Batcher, this) && b.Holds(g, g.m_batchSlot);

    /// <summary>
    /// A build where graphics only moved or built their streams again with the same counts and batch key: each is
    /// mapped to the screen again and written over its own range of its batch. The order stays right while each key's
    /// graphics are neighbours in drawing order (where they lie does not matter then), or while each stays within the
    /// bounds the overlap depths were found for. Otherwise (or when a graphic left its batch) the caller builds all.
    /// </summary>
    public bool WriteMoved(Canvas canvas, List<Graphic> moved, int screenHeight)
    {
        var camera = CameraOf(canvas.RootCanvas);
        BuildCount++;
        VerticesWritten = 0;
        for (int i = 0; i < moved.Count; i++)
        {
            var g = moved[i];
            if (!Holds(g)) return false;
            var b = g.m_batch!;
            int slot = g.m_batchSlot;
            bool rebuilt = !b.HoldsStream(g, slot);
            if (rebuilt && !b.FitsStream(g, slot)) return false;
            if (g.m_screenDirty) ToScreen(g, camera, screenHeight);
            if (m_depthsFor != 0 && !WithinDepthBounds(g)) return false;
            canvas.NoteShownBounds(g);
            VerticesWritten += b.WriteAgain(slot);
            if (rebuilt) b.WriteIndicesAgain(slot);
        }
        return true;
    }

    /// <summary>True when the graphic's screen bounds lie within those its overlap depth was last found for.</summary>
    bool WithinDepthBounds(Graphic g)
    {
        int k = g.m_elementIndex, b = k * 4;
        return k < m_depthsFor && ReferenceEquals(m_depthGraphics[k], g) &&
            g.m_screenMinX >= m_depthBounds[b] && g.m_screenMinY >= m_depthBounds[b + 1] &&
            g.m_screenMaxX <= m_depthBounds[b + 2] && g.m_screenMaxY <= m_depthBounds[b + 3];
    }

    /// <summary>
    /// Depths for this build. When each key's graphics are neighbours already, nothing can join an earlier batch and
    /// the order stays as it is. When the same graphics with the same keys come again and none grew past the bounds the
    /// depths were last found for, fewer overlaps can only remain, so those depths still hold (a text that changed
    /// its digits). Otherwise the grid finds them.
    /// </summary>
    void AssignDepths(int count)
    {
        int runs = 0;
        for (int i = 0; i < count; i++) if (i == 0 || m_elementKeys[i] != m_elementKeys[i - 1]) runs++;
        if (runs == m_keys.Count)
        {
            Array.Clear(m_depths, 0, count);
            m_depthsFor = 0;
            return;
        }
        if (DepthsStillHold(count)) return;
        m_grid.AssignDepths(m_bounds.AsSpan(0, count * 4), m_elementKeys, m_depths, count);
        if (m_depthGraphics.Length < count)
        {
            m_depthGraphics = new Graphic[m_elements.Length];
            m_depthKeys = new BatchKey[m_elements.Length];
            m_depthBounds = new float[m_elements.Length * 4];
        }
        Array.Copy(m_elements, m_depthGraphics, count);
        for (int i = 0; i < count; i++) m_depthKeys[i] = m_keys[m_elementKeys[i]];
        Array.Copy(m_bounds, m_depthBounds, count * 4);
        Array.Clear(m_depthGraphics, count, m_depthGraphics.Length - count);
        m_depthsFor = count;
    }

    bool DepthsStillHold(int count)
    {
        if (m_depthsFor != count || count == 0) return false;
        for (int i = 0; i < count; i++)
        {
            if (!ReferenceEquals(m_depthGraphics[i], m_elements[i])) return false;
            if (!m_depthKeys[i].Equals(m_keys[m_elementKeys[i]])) return false;
            int b = i * 4;
            if (m_bounds[b] < m_depthBounds[b] || m_bounds[b + 1] < m_depthBounds[b + 1] ||
                m_bounds[b + 2] > m_depthBounds[b + 2] || m_bounds[b + 3] > m_depthBounds[b + 3]) return false;
        }
        return true;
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
        // Most graphics are only moved and scaled on an overlay: two multiply-adds per vertex on a compact copy of the
        // stream (kept until the stream or the tint changes) instead of a full transform of the whole vertex.
        bool flat = camera == null && m.M12 == 0 && m.M13 == 0 && m.M21 == 0 && m.M23 == 0 && m.M14 == 0 && m.M24 == 0 && m.M31 == 0 && m.M32 == 0;
        if (flat)
        {
            // The vertices are written straight into the batch (WriteScreen); the bounds are the stream's own, mapped
            // (the map is monotonic per axis, so they are the bounds of the mapped vertices).
            CompactStream(g, tint, tinted);
            float sx = m.M11, sy = -m.M22, tx = m.M41, ty = screenHeight - m.M42;
            (g.m_flatScaleX, g.m_flatScaleY, g.m_flatOffsetX, g.m_flatOffsetY, g.m_screenFlat) = (sx, sy, tx, ty, true);
            if (g.m_compactCount > 0)
            {
                float x0 = g.m_compactMinX * sx + tx, x1 = g.m_compactMaxX * sx + tx, y0 = g.m_compactMinY * sy + ty, y1 = g.m_compactMaxY * sy + ty;
                (minX, maxX) = x0 <= x1 ? (x0, x1) : (x1, x0);
                (minY, maxY) = y0 <= y1 ? (y0, y1) : (y1, y0);
            }
            (g.m_screenMinX, g.m_screenMinY, g.m_screenMaxX, g.m_screenMaxY) = (minX, minY, maxX, maxY);
            RectOnScreen(g, g.Transform.LocalToWorldMatrix);
            return;
        }
        g.m_screenFlat = false;
        var verts = g.m_stream.Vertices;
        if (g.m_screenVertices.Length < verts.Length) g.m_screenVertices = new DrawVertex[Math.Max(verts.Length, g.m_screenVertices.Length * 2)];
        var output = g.m_screenVertices;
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
        if (camera == null) RectOnScreen(g, g.Transform.LocalToWorldMatrix);
        else g.m_rectOnScreenKnown = false;
    }

    /// <summary>The graphic's screen vertices as of its last transform, written into a batch's range.</summary>
    internal static void WriteScreen(Graphic g, Span<DrawVertex> into)
    {
        if (!g.m_screenFlat)
        {
            g.m_screenVertices.AsSpan(0, into.Length).CopyTo(into);
            return;
        }
        // Two multiply-adds per vertex on the compact stream.
        var local = g.m_compactVertices.AsSpan(0, into.Length);
        float sx = g.m_flatScaleX, sy = g.m_flatScaleY, tx = g.m_flatOffsetX, ty = g.m_flatOffsetY;
        for (int i = 0; i < local.Length; i++)
        {
            ref readonly var l = ref local[i];
            into[i] = new DrawVertex(new Vector2(l.Position.X * sx + tx, l.Position.Y * sy + ty), l.Uv, l.Color);
        }
    }

    /// <summary>The stream's local x, y, screen uv and tinted colour (what a move needs of it, in a fifth of the room),
    /// with the bounds of its positions. Only a rebuild changes a stream, so its version tells whether the copy holds
    /// (a move then does not visit the stream at all).</summary>
    static void CompactStream(Graphic g, Color tint, bool tinted)
    {
        if (g.m_compactVersion == g.m_streamVersion && g.m_compactTint == tint) return;
        var verts = g.m_stream.Vertices;
        if (g.m_compactVertices.Length < verts.Length) g.m_compactVertices = new DrawVertex[Math.Max(verts.Length, g.m_compactVertices.Length * 2)];
        var local = g.m_compactVertices;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < verts.Length; i++)
        {
            ref readonly var src = ref verts[i];
            var color = tinted ? (Color32)((Color)src.color * tint) : src.color;
            float x = src.position.X, y = src.position.Y;
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
            // Stream uvs have v up from the texture's bottom row; textures are stored from the top.
            local[i] = new DrawVertex(new Vector2(x, y), new Vector2(src.uv0.X, 1f - src.uv0.Y), color);
        }
        (g.m_compactMinX, g.m_compactMinY, g.m_compactMaxX, g.m_compactMaxY) = (minX, minY, maxX, maxY);
        g.m_compactVersion = g.m_streamVersion;
        g.m_compactTint = tint;
        g.m_compactCount = verts.Length;
    }

    /// <summary>The rect's screen bounds (y up, as pointer points are), so raycasts can pass over far graphics at once.</summary>
    static void RectOnScreen(Graphic g, in Matrix4x4 m)
    {
        var r = g.RectTransform.Rect;
        if (m.M12 == 0 && m.M21 == 0)
        {
            // Not turned: each axis of the rect maps on its own (the terms the full transform adds are zeros).
            float x0 = r.xMin * m.M11 + m.M41, x1 = r.xMax * m.M11 + m.M41, y0 = r.yMin * m.M22 + m.M42, y1 = r.yMax * m.M22 + m.M42;
            (g.m_rectMinX, g.m_rectMaxX) = x0 <= x1 ? (x0, x1) : (x1, x0);
            (g.m_rectMinY, g.m_rectMaxY) = y0 <= y1 ? (y0, y1) : (y1, y0);
            g.m_rectOnScreenKnown = true;
            return;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int c = 0; c < 4; c++)
        {
            var p = Vector3.Transform(new Vector3((c & 1) == 0 ? r.xMin : r.xMax, (c & 2) == 0 ? r.yMin : r.yMax, 0), m);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        (g.m_rectMinX, g.m_rectMinY, g.m_rectMaxX, g.m_rectMaxY) = (minX, minY, maxX, maxY);
        g.m_rectOnScreenKnown = true;
    }

    static RectInt ToScissor(Rect clip, Matrix4x4 rootToWorld, IUiCamera? camera, int screenHeight)
    {
        // All four corners are transformed, as a rotated canvas can make any of them the extreme;
        // the scissor is the upright box around them.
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
        // The flip swaps the ends: at height 1080, y from 100 to 300 gives top 780 and bottom 980.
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
