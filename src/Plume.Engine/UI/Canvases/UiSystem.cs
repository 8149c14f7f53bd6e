// Runs the UI in the frame loop: in the rebuild step layout, clipping, dirty graphics and batches; in the draw step canvases in sorting order.
namespace Plume.Engine;

public sealed class UiSystem
{
    const int MaxRebuildPasses = 4;

    readonly Engine m_engine;
    readonly List<Canvas> m_canvases = new();
    readonly List<Canvas> m_drawOrder = new();
    readonly List<Graphic> m_graphicQueue = new();
    readonly List<ILayoutRebuildable> m_layoutQueue = new();
    readonly List<IClipper> m_clippers = new();
    bool m_sortDirty = true;
    int m_pass;

    UiSystem(Engine engine)
    {
        m_engine = engine;
        engine.AddSystem(FramePhase.Rebuild, Rebuild);
        engine.AddSystem(FramePhase.Draw, Draw);
        // Pointer events come with the UI.
        EventSystem.For(engine);
    }

    static UiSystem? s_last;

    /// <summary>The running engine's UI system, made on first use.</summary>
    public static UiSystem Current
    {
        get
        {
            var engine = Engine.Require();
            // Asked for on every dirty mark: skip the registry lookup for the same engine.
            return s_last is { } last && ReferenceEquals(last.m_engine, engine) ? last : s_last = For(engine);
        }
    }

    // Apart from the getter, so the closure is only made when the registry is asked.
    static UiSystem For(Engine engine) => engine.Services.GetOrAdd(() => new UiSystem(engine));

    /// <summary>Counts changes to which graphics canvases draw (enabled, disabled, moved in the hierarchy).</summary>
    internal int GraphicsVersion { get; private set; }

    internal void GraphicsChanged() => GraphicsVersion++;

    /// <summary>Canvases in drawing order; a canvas made this frame is in it before its first draw, so pointer
    /// input finds it.</summary>
    public IReadOnlyList<Canvas> DrawOrder
    {
        get
        {
            if (m_sortDirty) SortCanvases();
            return m_drawOrder;
        }
    }

    internal void AddCanvas(Canvas c)
    {
        if (!m_canvases.Contains(c)) m_canvases.Add(c);
        m_sortDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        m_canvases.Remove(c);
        m_sortDirty = true;
    }

    internal void SetSortDirty() => m_sortDirty = true;

    internal void QueueGraphic(Graphic g)
    {
        if (g.m_queued) return;
        g.m_queued = true;
        m_graphicQueue.Add(g);
    }

    public void QueueLayout(ILayoutRebuildable layout)
    {
        if (!m_layoutQueue.Contains(layout)) m_layoutQueue.Add(layout);
    }

    internal bool IsLayoutQueued(ILayoutRebuildable layout) => m_layoutQueue.Contains(layout);

    /// <summary>A rect's size preferences changed: layout controllers on it and its parent rebuild.</summary>
    public void MarkLayoutDirty(RectTransform rect)
    {
        QueueLayoutsOn(rect.Node);
        if (rect.Node.Parent is { } parent) QueueLayoutsOn(parent);
    }

    void QueueLayoutsOn(Node node)
    {
        var comps = node.m_components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutRebuildable l && comps[i].IsActiveAndEnabled) QueueLayout(l);
    }

    public void RegisterClipper(IClipper clipper)
    {
        if (!m_clippers.Contains(clipper)) m_clippers.Add(clipper);
    }

    public void UnregisterClipper(IClipper clipper) => m_clippers.Remove(clipper);

    internal bool HasClippers => m_clippers.Count > 0;

    /// <summary>Runs the rebuild step now (tests and tools call it outside the frame loop).</summary>
    public void Rebuild()
    {
        int width = m_engine.Screen.Width, height = m_engine.Screen.Height;
        for (int i = 0; i < m_canvases.Count; i++)
            if (m_canvases[i].IsRootCanvas) m_canvases[i].UpdateRootPlacement(width, height);

        // Rebuilding can mark more work (an atlas that grew re-dirties texts); run a few passes.
        for (m_pass = 0; m_pass < MaxRebuildPasses; m_pass++)
        {
            // The first pass always clips: content that only moved changes what is culled.
            if (m_pass > 0 && m_layoutQueue.Count == 0 && m_graphicQueue.Count == 0) break;
            RunLayouts();
            for (int i = 0; i < m_clippers.Count; i++)
            {
                try { m_clippers[i].PerformClipping(); }
                catch (Exception ex) { Log.Exception(ex, "clipping"); }
            }
            RunGraphics();
        }

        if (m_sortDirty) SortCanvases();
        for (int i = 0; i < m_drawOrder.Count; i++) m_drawOrder[i].BuildBatchesIfDirty(height);
    }

    void RunLayouts()
    {
        if (m_layoutQueue.Count == 0) return;
        // Parents first, so children lay out inside their final size.
        m_layoutQueue.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));
        for (int i = 0; i < m_layoutQueue.Count; i++)
        {
            var l = m_layoutQueue[i];
            if (l is Component { IsDestroyed: true }) continue;
            try { l.RebuildLayout(); }
            catch (Exception ex) { Log.Exception(ex, $"layout of {l.GetType().Name}"); }
        }
        m_layoutQueue.Clear();
    }

    static int Depth(ILayoutRebuildable l)
    {
        if (l is not Component { IsDestroyed: false } c) return 0;
        int d = 0;
        for (var n = c.Node.Parent; n != null; n = n.Parent) d++;
        return d;
    }

    void RunGraphics()
    {
        // Graphics queued while this runs are picked up in the same walk.
        for (int i = 0; i < m_graphicQueue.Count; i++)
        {
            var g = m_graphicQueue[i];
            g.m_queued = false;
            if (g.IsDestroyed || !g.IsActiveAndEnabled || !g.m_verticesDirty) continue;
            try { g.Rebuild(); }
            catch (Exception ex) { Log.Exception(ex, $"{g.GetType().Name}.Rebuild on '{g.Name}'"); }
        }
        m_graphicQueue.Clear();
    }

    void SortCanvases()
    {
        m_sortDirty = false;
        m_drawOrder.Clear();
        for (int i = 0; i < m_canvases.Count; i++)
            if (m_canvases[i].IsActiveAndEnabled && m_canvases[i].IsDrawingCanvas) m_drawOrder.Add(m_canvases[i]);
        // Stable: canvases of equal layer and order keep the order they were enabled in.
        for (int i = 1; i < m_drawOrder.Count; i++)
        {
            var c = m_drawOrder[i];
            int j = i - 1;
            while (j >= 0 && Compare(m_drawOrder[j], c) > 0) { m_drawOrder[j + 1] = m_drawOrder[j]; j--; }
            m_drawOrder[j + 1] = c;
        }
    }

    static int Compare(Canvas a, Canvas b)
    {
        int c = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
        return c != 0 ? c : a.SortingOrder.CompareTo(b.SortingOrder);
    }

    void Draw()
    {
        var renderer = m_engine.Backend.Renderer;
        if (renderer == null) return;
        for (int i = 0; i < m_drawOrder.Count; i++) m_drawOrder[i].Draw(renderer);
    }
}
