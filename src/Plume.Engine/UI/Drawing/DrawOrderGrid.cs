// Gives each element of a canvas a draw depth so that batching may move it to an earlier batch of its key without
// changing what is drawn over what: its depth is at least that of every earlier overlapping element of the same key
// and more than that of every earlier overlapping element of another key. Work per element is bounded whatever the
// overlap: elements sit in a pyramid of grids by size, each cell keeps its last few elements exactly and a summary
// of the rest, so a crowded cell only ever raises depths (more batches), never reorders overlapping ones.
namespace Plume.Engine;

sealed class DrawOrderGrid
{
    /// <summary>Elements kept exactly per cell before older ones fold into the cell's summary.</summary>
    const int Kept = 8;
    /// <summary>Levels below an element's own that are looked at exactly before their summary counts as a whole.</summary>
    const int ExactLevelsBelow = 3;
    /// <summary>Bound on the cells of the finest grid (cells grow when the content is large for its elements).</summary>
    const int MaxFinestCells = 1 << 16;

    /// <summary>Deepest depth and its key (or Mixed) of a set of elements; Depth -1 is an empty set.</summary>
    struct Summary
    {
        public int Depth, Key;
        public const int Mixed = -2;

        public void Add(int depth, int key)
        {
            if (depth > Depth) (Depth, Key) = (depth, key);
            else if (depth == Depth && key != Key) Key = Mixed;
        }

        /// <summary>The least depth an element of the key may take above every element summed up here.</summary>
        public readonly int Need(int key) => Depth < 0 ? 0 : Key == key ? Depth : Depth + 1;

        public static Summary Empty => new() { Depth = -1, Key = -1 };
    }

    struct Cell
    {
        public int Stamp, Count, Next;
        /// <summary>Elements of this cell's level: the kept ones and those folded out of the list.</summary>
        public Summary Direct, Folded;
        /// <summary>Elements of finer levels touching the cell.</summary>
        public Summary Finer;
    }

    struct Level
    {
        public int Width, Height;
        public float Size, InverseSize;
        public Cell[] Cells;
        public int[] Kept;
    }

    Level[] m_levels = Array.Empty<Level>();
    int m_levelCount, m_stamp;
    float m_originX, m_originY;
    float[] m_sample = new float[256];

    // Of the element being placed.
    float m_minX, m_minY, m_maxX, m_maxY;
    int m_key, m_depth;
    int[] m_keys = Array.Empty<int>(), m_depths = Array.Empty<int>();

    /// <summary>
    /// Fills depths for the elements in draw order: bounds holds minX, minY, maxX, maxY per element, keys their batch
    /// keys. Rectangles overlap only when their insides do (touching edges do not count).
    /// </summary>
    public void AssignDepths(ReadOnlySpan<float> bounds, int[] keys, int[] depths, int count)
    {
        if (count == 0) return;
        Prepare(bounds, count);
        m_keys = keys;
        m_depths = depths;
        for (int i = 0; i < count; i++)
        {
            m_minX = bounds[i * 4]; m_minY = bounds[i * 4 + 1]; m_maxX = bounds[i * 4 + 2]; m_maxY = bounds[i * 4 + 3];
            m_key = keys[i];
            m_depth = 0;
            int level = LevelOf(m_maxX - m_minX, m_maxY - m_minY);
            for (int l = level; l < m_levelCount; l++) ScanDirect(l, bounds);
            if (level > 0)
            {
                ref var lv = ref m_levels[level];
                Range(ref lv, out int x0, out int y0, out int x1, out int y1);
                for (int cy = y0; cy <= y1; cy++)
                    for (int cx = x0; cx <= x1; cx++) Finer(level, cx, cy, ExactLevelsBelow, bounds);
            }
            depths[i] = m_depth;
            Insert(i, level);
        }
    }

    void Prepare(ReadOnlySpan<float> bounds, int count)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            minX = MathF.Min(minX, bounds[i * 4]); minY = MathF.Min(minY, bounds[i * 4 + 1]);
            maxX = MathF.Max(maxX, bounds[i * 4 + 2]); maxY = MathF.Max(maxY, bounds[i * 4 + 3]);
        }
        // The finest cells are half a typical element (the median of a sample), so most elements cover 2 to 3 cells.
        int samples = Math.Min(count, m_sample.Length);
        for (int s = 0; s < samples; s++)
        {
            int i = (int)((long)s * count / samples);
            m_sample[s] = MathF.Max(bounds[i * 4 + 2] - bounds[i * 4], bounds[i * 4 + 3] - bounds[i * 4 + 1]);
        }
        Array.Sort(m_sample, 0, samples);
        float extentX = MathF.Max(maxX - minX, 1f), extentY = MathF.Max(maxY - minY, 1f);
        float size = MathF.Max(m_sample[samples / 2] / 2f, 1f);
        while ((extentX / size + 1) * (extentY / size + 1) > MaxFinestCells) size *= 2;
        m_originX = minX;
        m_originY = minY;
        int w = (int)(extentX / size) + 1, h = (int)(extentY / size) + 1;
        m_levelCount = 0;
        while (true)
        {
            if (m_levelCount == m_levels.Length) Array.Resize(ref m_levels, m_levelCount + 4);
            ref var lv = ref m_levels[m_levelCount++];
            lv.Width = w;
            lv.Height = h;
            lv.Size = size;
            lv.InverseSize = 1f / size;
            if (lv.Cells == null || lv.Cells.Length < w * h)
            {
                lv.Cells = new Cell[Math.Max(w * h, lv.Cells?.Length * 2 ?? 0)];
                lv.Kept = new int[lv.Cells.Length * Kept];
            }
            if (w == 1 && h == 1) break;
            w = (w + 1) / 2;
            h = (h + 1) / 2;
            size *= 2;
        }
        // A new stamp empties every cell without touching them.
        m_stamp++;
    }

    /// <summary>
    /// The finest level whose cells are as large as the element's short side, coarser where needed so that it
    /// touches at most 9 cells along its long side: long rows and columns meet their small neighbours exactly.
    /// </summary>
    int LevelOf(float w, float h)
    {
        int shortLevel = LevelFor(MathF.Min(w, h)), longLevel = LevelFor(MathF.Max(w, h));
        return Math.Max(shortLevel, longLevel - LongSideLevels);
    }

    /// <summary>Levels by which the long side may exceed the cells.</summary>
    const int LongSideLevels = 3;

    int LevelFor(float extent)
    {
        int l = 0;
        while (l < m_levelCount - 1 && m_levels[l].Size < extent) l++;
        return l;
    }

    void Range(ref Level lv, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Index(m_minX - m_originX, lv.InverseSize, lv.Width);
        x1 = Index(m_maxX - m_originX, lv.InverseSize, lv.Width);
        y0 = Index(m_minY - m_originY, lv.InverseSize, lv.Height);
        y1 = Index(m_maxY - m_originY, lv.InverseSize, lv.Height);
    }

    static int Index(float offset, float inverseSize, int count) => Math.Clamp((int)(offset * inverseSize), 0, count - 1);

    ref Cell CellAt(ref Level lv, int cx, int cy)
    {
        ref var c = ref lv.Cells[cy * lv.Width + cx];
        if (c.Stamp != m_stamp)
        {
            c.Stamp = m_stamp;
            c.Count = c.Next = 0;
            c.Direct = c.Folded = c.Finer = Summary.Empty;
        }
        return ref c;
    }

    /// <summary>Elements of the level in the cells the current element touches: the kept ones exactly, the folded ones as a whole.</summary>
    void ScanDirect(int level, ReadOnlySpan<float> bounds)
    {
        ref var lv = ref m_levels[level];
        Range(ref lv, out int x0, out int y0, out int x1, out int y1);
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++) ScanCell(ref lv, cx, cy, bounds);
    }

    void ScanCell(ref Level lv, int cx, int cy, ReadOnlySpan<float> bounds)
    {
        ref var c = ref CellAt(ref lv, cx, cy);
        if (c.Direct.Need(m_key) <= m_depth) return;
        int baseIndex = (cy * lv.Width + cx) * Kept;
        for (int k = 0; k < c.Count; k++)
        {
            int j = lv.Kept[baseIndex + k];
            if (bounds[j * 4] >= m_maxX || bounds[j * 4 + 2] <= m_minX || bounds[j * 4 + 1] >= m_maxY || bounds[j * 4 + 3] <= m_minY) continue;
            int need = m_keys[j] == m_key ? m_depths[j] : m_depths[j] + 1;
            if (need > m_depth) m_depth = need;
        }
        int folded = c.Folded.Need(m_key);
        if (folded > m_depth) m_depth = folded;
    }

    /// <summary>Elements of levels below a cell: the next few levels exactly where they could matter, then as a whole.</summary>
    void Finer(int level, int cx, int cy, int exactLevels, ReadOnlySpan<float> bounds)
    {
        ref var lv = ref m_levels[level];
        ref var c = ref CellAt(ref lv, cx, cy);
        if (c.Finer.Need(m_key) <= m_depth) return;
        if (exactLevels == 0)
        {
            m_depth = c.Finer.Need(m_key);
            return;
        }
        ref var below = ref m_levels[level - 1];
        Range(ref below, out int x0, out int y0, out int x1, out int y1);
        x0 = Math.Max(x0, cx * 2); y0 = Math.Max(y0, cy * 2);
        x1 = Math.Min(x1, cx * 2 + 1); y1 = Math.Min(y1, cy * 2 + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                ScanCell(ref below, x, y, bounds);
                if (level - 1 > 0) Finer(level - 1, x, y, exactLevels - 1, bounds);
            }
    }

    void Insert(int element, int level)
    {
        ref var lv = ref m_levels[level];
        Range(ref lv, out int x0, out int y0, out int x1, out int y1);
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
            {
                ref var c = ref CellAt(ref lv, cx, cy);
                int baseIndex = (cy * lv.Width + cx) * Kept;
                if (c.Count < Kept) lv.Kept[baseIndex + c.Count++] = element;
                else
                {
                    // Full: the oldest kept element folds into the summary and the new one takes its place.
                    int old = lv.Kept[baseIndex + c.Next];
                    c.Folded.Add(m_depths[old], m_keys[old]);
                    lv.Kept[baseIndex + c.Next] = element;
                    c.Next = (c.Next + 1) % Kept;
                }
                c.Direct.Add(m_depth, m_key);
            }
        for (int l = level + 1; l < m_levelCount; l++)
        {
            ref var up = ref m_levels[l];
            Range(ref up, out x0, out y0, out x1, out y1);
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++) CellAt(ref up, cx, cy).Finer.Add(m_depth, m_key);
        }
    }
}
