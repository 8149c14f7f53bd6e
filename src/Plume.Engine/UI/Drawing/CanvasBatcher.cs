// Turns a canvas's graphic streams into few draw calls: screen-space vertices grouped by texture, material and clip rect.
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Build gathers a canvas's visible graphics, brings the changed ones into screen pixels, gives
/// each a depth from its overlaps, sorts by depth and batch key, and copies the geometry into one
/// shared vertex and index array. Neighbours in that order with the same key become one batch, and
/// Draw sends one call per batch. The arrays are kept between builds and grow when needed, so Draw
/// can be repeated on the result of one Build. Graphics are taken in the order CollectGraphics
/// gives them, and a later one is drawn over an earlier one it overlaps.
/// </summary>
sealed class CanvasBatcher
{
    struct Element
    {
        public Graphic Graphic;
        /// <summary>
        /// Index into m_keys, valid for the current build only.
        /// </summary>
        public int Key;
        public float MinX, MinY, MaxX, MaxY;
        public int Depth;
    }

    struct Batch
    {
        public Texture? Texture;
        public RectInt? Scissor;
        /// <summary>
        /// The indices in this range count from VertexStart, not from the start of the shared
        /// array.
        /// </summary>
        public int VertexStart, VertexCount, IndexStart, IndexCount;
    }

    readonly struct BatchKey : IEquatable<BatchKey>
    {
        public readonly Texture? Texture;
        /// <summary>
        /// Only compared, not carried into Batch; ToScreen has already multiplied the material's
        /// colour into the vertices.
        /// </summary>
        public readonly Material Material;
        public readonly RectInt? Scissor;
        public BatchKey(Texture? t, Material m, RectInt? s) { Texture = t; Material = m; Scissor = s; }
        public bool Equals(BatchKey o) => ReferenceEquals(Texture, o.Texture) && ReferenceEquals(Material, o.Material) && Scissor == o.Scissor;
    }

    readonly List<Graphic> m_graphics = new();
    readonly List<BatchKey> m_keys = new();
    readonly List<Batch> m_batches = new();
    const int GridSize = 32;
    /// <summary>
    /// Row by row, 32 x 32 cells, each listing the elements whose bounds touch it; the lists are
    /// emptied and reused by each build.
    /// </summary>
    readonly List<int>[] m_grid = NewGrid();
    /// <summary>
    /// m_seen[j] == i means element j has already been tested against element i.
    /// </summary>
    int[] m_seen = new int[64];

    static List<int>[] NewGrid()
    {
        var grid = new List<int>[GridSize * GridSize];
        for (int i = 0; i < grid.Length; i++) grid[i] = new List<int>();
        return grid;
    }
    Element[] m_elements = new Element[64];
    long[] m_sortKeys = new long[64];
    DrawVertex[] m_vertices = new DrawVertex[1024];
    int[] m_indices = new int[1536];

    public int BatchCount => m_batches.Count;
    /// <summary>How often the batches were built (a steady canvas builds once).</summary>
    public int BuildCount { get; private set; }

    public void Build(Canvas canvas, int screenHeight)
    {
        BuildCount++;
        m_batches.Clear();
        m_keys.Clear();
        canvas.CollectGraphics(m_graphics);
        var root = canvas.RootCanvas;
        // Null in the other render modes, where world x and y are used directly as pixels.
        var camera = root.RenderMode == CanvasRenderMode.ScreenSpaceCamera ? root.WorldCamera : null;
        var rootMatrix = root.Transform.LocalToWorldMatrix;

        int count = 0, totalVertices = 0, totalIndices = 0;
        for (int i = 0; i < m_graphics.Count; i++)
        {
            var g = m_graphics[i];
            var stream = g.m_stream;
            if (stream.IndexCount == 0) continue;
            RectInt? scissor = null;
            if (g is MaskableGraphic mg)
            {
                if (mg.IsCulled) continue;
                // The clip rect is in the root canvas's space, hence the root's matrix and not the
                // graphic's own.
                if (mg.HasClipRect) scissor = ToScissor(mg.ClipRect, rootMatrix, camera, screenHeight);
            }
            var key = new BatchKey(g.MainTexture ?? g.Material.MainTexture, g.Material, scissor);
            // A graphic that has not changed keeps its screen vertices and bounds from an earlier
            // build.
            if (g.m_screenDirty) ToScreen(g, camera, screenHeight);
            // The array must grow before the ref below is taken, or the ref would point into the
            // old array.
            if (count == m_elements.Length) Array.Resize(ref m_elements, count * 2);
            ref var e = ref m_elements[count++];
            e.Graphic = g;
            e.Key = KeyIndex(key);
            e.Depth = 0;
            e.MinX = g.m_screenMinX; e.MinY = g.m_screenMinY; e.MaxX = g.m_screenMaxX; e.MaxY = g.m_screenMaxY;
            totalVertices += stream.VertexCount;
            totalIndices += stream.IndexCount;
        }

        AssignDepths(count);
        if (m_sortKeys.Length < count) m_sortKeys = new long[Math.Max(count, m_sortKeys.Length * 2)];
        // Depth sits above bit 42, the key in the next 21 bits and the element index in the low
        // 21, so depth 1, key 2, element 5 sorts after everything of depth 0. Key and index must
        // stay below 2,097,152 or they spill into the field above. The index makes each value
        // unique, which keeps the collected order among equals although Array.Sort is not stable.
        for (int i = 0; i < count; i++)
            m_sortKeys[i] = ((long)m_elements[i].Depth << 42) | ((long)m_elements[i].Key << 21) | (long)i;
        Array.Sort(m_sortKeys, 0, count);

        if (m_vertices.Length < totalVertices) m_vertices = new DrawVertex[Math.Max(totalVertices, m_vertices.Length * 2)];
        if (m_indices.Length < totalIndices) m_indices = new int[Math.Max(totalIndices, m_indices.Length * 2)];
        int v = 0, ix = 0, currentKey = -1;
        for (int s = 0; s < count; s++)
        {
            ref var e = ref m_elements[(int)(m_sortKeys[s] & 0x1FFFFF)];
            // Only a change of key opens a batch, not a change of depth: (0,A), (0,B), (1,B) gives
            // two batches. The initial -1 matches no key, so the first element opens one.
            if (e.Key != currentKey)
            {
                currentKey = e.Key;
                var k = m_keys[currentKey];
                m_batches.Add(new Batch { Texture = k.Texture, Scissor = k.Scissor, VertexStart = v, IndexStart = ix });
            }
            int batchVertexStart = m_batches[^1].VertexStart;
            int first = v;
            var screen = e.Graphic.m_screenVertices;
            // The count comes from the stream, because the screen buffer may be longer than what
            // is in use.
            int n = e.Graphic.m_stream.VertexCount;
            Array.Copy(screen, 0, m_vertices, v, n);
            v += n;
            var indices = e.Graphic.m_stream.Indices;
            // Rebases the graphic's indices to its batch: if the batch starts at vertex 100 and
            // the graphic at 104, index 2 becomes 6.
            for (int i = 0; i < indices.Length; i++) m_indices[ix++] = indices[i] + first - batchVertexStart;
            // Batch is a struct, so this is a copy and has to be stored back into the list.
            var b = m_batches[^1];
            b.VertexCount = v - b.VertexStart;
            b.IndexCount = ix - b.IndexStart;
            m_batches[^1] = b;
        }
        m_graphics.Clear();
    }

    int KeyIndex(BatchKey key)
    {
        // A linear search, so keys are numbered by first appearance and a build's cost grows with
        // the number of distinct keys.
        for (int i = 0; i < m_keys.Count; i++)
            if (m_keys[i].Equals(key)) return i;
        m_keys.Add(key);
        return m_keys.Count - 1;
    }

    /// <summary>
    /// A graphic may join an earlier batch unless something of another batch drawn after that batch overlaps it:
    /// its depth is one more than any overlapping element with a different key, and at least that of same-key ones.
    /// Earlier elements are found through a grid of cells over the canvas, so big canvases stay near linear.
    /// </summary>
    void AssignDepths(int count)
    {
        if (count == 0) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref m_elements[i];
            minX = MathF.Min(minX, e.MinX); minY = MathF.Min(minY, e.MinY);
            maxX = MathF.Max(maxX, e.MaxX); maxY = MathF.Max(maxY, e.MaxY);
        }
        // The floor avoids dividing by zero when all bounds share one x or y; a spread of 1920
        // pixels gives cells 60 wide.
        float cellW = MathF.Max((maxX - minX) / GridSize, 1e-3f), cellH = MathF.Max((maxY - minY) / GridSize, 1e-3f);
        foreach (var cell in m_grid) cell.Clear();
        if (m_seen.Length < count) m_seen = new int[Math.Max(count, m_seen.Length * 2)];
        // Filled with -1 because 0 is a real element index.
        Array.Fill(m_seen, -1, 0, count);
        for (int i = 0; i < count; i++)
        {
            ref var e = ref m_elements[i];
            int x0 = Cell(e.MinX, minX, cellW), x1 = Cell(e.MaxX, minX, cellW);
            int y0 = Cell(e.MinY, minY, cellH), y1 = Cell(e.MaxY, minY, cellH);
            int depth = 0;
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    var cell = m_grid[cy * GridSize + cx];
                    for (int k = 0; k < cell.Count; k++)
                    {
                        int j = cell[k];
                        // An element spanning several cells turns up in each of them but needs
                        // only one test.
                        if (m_seen[j] == i) continue;
                        m_seen[j] = i;
                        ref var o = ref m_elements[j];
                        // Bounds that merely touch do not overlap: 0 to 10 and 10 to 20 stay
                        // independent.
                        if (o.MaxX <= e.MinX || o.MinX >= e.MaxX || o.MaxY <= e.MinY || o.MinY >= e.MaxY) continue;
                        // For example, A is at 0, B over it at 1, and another A over that B at 2,
                        // while an A that overlaps only the first A stays at 0 and joins its
                        // batch.
                        int need = o.Key == e.Key ? o.Depth : o.Depth + 1;
                        if (need > depth) depth = need;
                    }
                    // Added after the scan, so an element meets only earlier ones, whose depths
                    // are final.
                    cell.Add(i);
                }
            e.Depth = depth;
        }
    }

    /// <summary>
    /// The far edge falls just outside the grid, as 1920 / 60 = 32, and is clamped to cell 31.
    /// </summary>
    static int Cell(float v, float min, float size) => Math.Clamp((int)((v - min) / size), 0, GridSize - 1);

    /// <summary>Transforms the graphic's stream into screen pixels (top-left origin) once, with its bounds, until it changes.</summary>
    static void ToScreen(Graphic g, IUiCamera? camera, int screenHeight)
    {
        g.m_screenDirty = false;
        var verts = g.m_stream.Vertices;
        if (g.m_screenVertices.Length < verts.Length) g.m_screenVertices = new DrawVertex[Math.Max(verts.Length, g.m_screenVertices.Length * 2)];
        var output = g.m_screenVertices;
        var m = g.Transform.LocalToWorldMatrix;
        // The material's colour is baked in here, so a new colour shows only once m_screenDirty is
        // set again.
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
            // World y runs up and screen y down: at height 1080, y 100 becomes 980.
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
        for (int i = 0; i < m_batches.Count; i++)
        {
            var b = m_batches[i];
            // A texture may be destroyed after Build, so it is checked at each draw and null is
            // passed in its place.
            var texture = b.Texture is { IsDestroyed: false } t ? t.GetGpuTexture(renderer) : null;
            renderer.DrawTriangles(m_vertices.AsSpan(b.VertexStart, b.VertexCount), m_indices.AsSpan(b.IndexStart, b.IndexCount), texture, b.Scissor);
        }
    }
}
