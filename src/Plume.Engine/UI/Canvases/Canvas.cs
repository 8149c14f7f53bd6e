// A canvas: the root of a UI tree drawn to the screen, or a nested one that draws with its own sorting.
using System.Numerics;

namespace Plume.Engine;

public sealed class Canvas : Component, IRectListener
{
    readonly CanvasBatcher m_batcher = new();
    // m_moved: graphics that moved or built their streams since the last build, while nothing else changed.
    readonly List<Graphic> m_scratch = new(), m_all = new(), m_shown = new(), m_moved = new();
    internal readonly ShownBounds m_shownBounds = new();
    int m_graphicsVersion = -1;
    string m_sortingLayerName = "Default";
    int m_sortingOrder, m_sortingLayerIndex;
    bool m_overrideSorting, m_geometryDirty = true;
    Canvas? m_parentCanvas;
    bool m_parentKnown;
    float m_scaleFactor = 1f, m_planeDistance = 100f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a camera-space canvas; without one the canvas draws as an overlay.</summary>
    public IUiCamera? WorldCamera { get; set; }
    /// <summary>Distance in front of the camera where a camera-space canvas is placed.</summary>
    public float PlaneDistance { get => m_planeDistance; set => m_planeDistance = FloatChecks.Finite(value, "planeDistance"); }
    /// <summary>Pixels of a sprite per canvas unit at scale 1 (sprites with this density show at their pixel size).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>A nested canvas with its own sorting layer and order instead of drawing inside its parent.</summary>
    public bool OverrideSorting
    {
        get => m_overrideSorting;
        set { if (m_overrideSorting != value) { m_overrideSorting = value; HierarchyChanged(); } }
    }

    public string SortingLayerName
    {
        get => m_sortingLayerName;
        set
        {
            m_sortingLayerName = value ?? "Default";
            m_sortingLayerIndex = SortingLayers.IndexOf(m_sortingLayerName);
            UiSystem.Current.SetSortDirty();
        }
    }

    public int SortingOrder
    {
        get => m_sortingOrder;
        set { if (m_sortingOrder != value) { m_sortingOrder = value; UiSystem.Current.SetSortDirty(); } }
    }

    /// <summary>Place of the sorting layer in the build settings' list.</summary>
    public int SortingLayerIndex => m_sortingLayerIndex;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"canvas '{Name}' needs a rect node (new Node(name, new RectTransform()))");

    /// <summary>Canvas units to screen pixels: set by a canvas scaler on root canvases, inherited by nested ones.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? m_scaleFactor : RootCanvas.ScaleFactor;
        set { if (IsRootCanvas) m_scaleFactor = FloatChecks.Positive(value, "scaleFactor"); }
    }

    public Canvas? ParentCanvas
    {
        get
        {
            if (!m_parentKnown) { m_parentCanvas = Graphic.FindCanvas(Node.Parent); m_parentKnown = true; }
            return m_parentCanvas;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>The canvas that batches this one's graphics: itself when root or overriding sorting.</summary>
    public Canvas DrawingCanvas
    {
        get
        {
            var c = this;
            while (!c.IsRootCanvas && !c.m_overrideSorting) c = c.ParentCanvas!;
            return c;
        }
    }

    internal bool IsDrawingCanvas => IsRootCanvas || m_overrideSorting;

    /// <summary>The camera used for screen conversions: none for overlay canvases.</summary>
    public IUiCamera? EventCamera => RootCanvas.RenderMode == CanvasRenderMode.ScreenSpaceCamera ? RootCanvas.WorldCamera : null;

    /// <summary>Draw calls of the last draw and batches of the last build (for tests and benchmarks).</summary>
    public int BatchCount => m_batcher.BatchCount;
    public int BuildCount => m_batcher.BuildCount;
    /// <summary>Vertices the last build wrote into batches (a graphic that changed alone writes only its own range).</summary>
    public int VerticesWritten => m_batcher.VerticesWritten;

    public void SetGeometryDirty()
    {
        var d = DrawingCanvas;
        d.m_geometryDirty = true;
    }

    /// <summary>A graphic drawn by this canvas (or a nested one) moved or built its stream again. While nothing else
    /// changed, the drawing canvas only writes the vertices of those graphics, in place in their batches.</summary>
    internal void GraphicChanged(Graphic g)
    {
        var d = DrawingCanvas;
        // Whether its batch still holds it is asked when the moves are written (the batch is visited then anyway).
        if (!d.m_geometryDirty) d.m_moved.Add(g);
    }

    internal void BuildBatchesIfDirty(int screenHeight)
    {
        if (!m_geometryDirty && m_moved.Count == 0) return;
        bool full = m_geometryDirty;
        m_geometryDirty = false;
        if (full || !m_batcher.WriteMoved(this, m_moved, screenHeight)) m_batcher.Build(this, screenHeight);
        m_moved.Clear();
    }

    internal void Draw(IRenderer renderer) => m_batcher.Draw(renderer);

    /// <summary>Applies what waits for the canvas update now: layout groups and size fitters, then graphics. Rect
    /// positions need no call (they are current whenever read); layout made by groups and fitters does.</summary>
    public static void ForceUpdateCanvases() => UiSystem.Current.Rebuild();

    /// <summary>A root canvas takes the screen's size at once, so positions under it are right when next read.</summary>
    internal void PlaceIfRoot()
    {
        if (!IsActiveAndEnabled || !IsRootCanvas) return;
        var screen = Engine.Require().Screen;
        UpdateRootPlacement(screen.Width, screen.Height);
    }

    /// <summary>Root canvases follow the screen: size, position and scale.</summary>
    internal void UpdateRootPlacement(int screenWidth, int screenHeight)
    {
        var scaler = Node.GetComponent<CanvasScaler>();
        if (scaler != null && scaler.IsActiveAndEnabled)
        {
            m_scaleFactor = scaler.ScaleFor(screenWidth, screenHeight);
            ReferencePixelsPerUnit = scaler.ReferencePixelsPerUnit;
        }
        float scale = m_scaleFactor <= 0 ? 1f : m_scaleFactor;
        var rect = RectTransform;
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(screenWidth / scale, screenHeight / scale);
        var camera = RenderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera : null;
        if (camera == null)
        {
            rect.LocalRotation = Quaternion.Identity;
            rect.LocalScale = new Vector3(scale, scale, scale);
            rect.AnchoredPosition = new Vector2(screenWidth / 2f, screenHeight / 2f);
            return;
        }
        var cam = camera.Transform;
        float unitsPerPixel = camera.Orthographic
            ? 2f * camera.OrthographicSize / screenHeight
            : 2f * PlaneDistance * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad) / screenHeight;
        rect.Position = cam.Position + cam.Forward * PlaneDistance;
        rect.Rotation = cam.Rotation;
        float s = unitsPerPixel * scale;
        rect.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>Graphics under this canvas, in hierarchy order, that this canvas batches and that are not culled.</summary>
    internal void CollectGraphics(List<Graphic> into)
    {
        into.Clear();
        into.AddRange(ShownGraphics);
    }

    /// <summary>
    /// The graphics shown, kept between frames: walked again only after graphics or canvases came, went or moved
    /// in the hierarchy, and patched in place when culling hides or shows one, so a long clipped list costs what
    /// is in view.
    /// </summary>
    internal List<Graphic> ShownGraphics
    {
        get
        {
            int version = UiSystem.Current.GraphicsVersion;
            if (version == m_graphicsVersion) return m_shown;
            m_graphicsVersion = version;
            m_all.Clear();
            m_shown.Clear();
            Collect(Node, m_all, true);
            for (int i = 0; i < m_all.Count; i++)
            {
                var g = m_all[i];
                g.m_drawIndex = i;
                g.m_drawingCanvas = this;
                if (g is not MaskableGraphic { IsCulled: true }) m_shown.Add(g);
            }
            m_shownBounds.Reset(m_shown.Count);
            return m_shown;
        }
    }

    /// <summary>Keeps the graphic's screen bounds for pointer hits, at its place in the shown list as of this build.</summary>
    internal void NoteShownBounds(Graphic g)
    {
        int i = g.m_shownIndex;
        if ((uint)i < (uint)m_shown.Count && ReferenceEquals(m_shown[i], g)) m_shownBounds.Note(i, g);
    }

    internal void OnCullChanged(Graphic g, bool culled)
    {
        if (m_graphicsVersion != UiSystem.Current.GraphicsVersion) return;
        int lo = 0, hi = m_shown.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (m_shown[mid].m_drawIndex < g.m_drawIndex) lo = mid + 1;
            else hi = mid;
        }
        bool present = lo < m_shown.Count && ReferenceEquals(m_shown[lo], g);
        if (culled && present) m_shown.RemoveAt(lo);
        else if (!culled && !present) m_shown.Insert(lo, g);
        else return;
        // Places moved: the bounds are known again from the build that follows.
        m_shownBounds.Reset(m_shown.Count);
    }

    void Collect(Node node, List<Graphic> into, bool isSelf)
    {
        if (!node.ActiveInHierarchy) return;
        var comps = node.m_components;
        if (!isSelf)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && c.IsActiveAndEnabled && c.m_overrideSorting) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        var children = node.m_children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into, false);
    }

    void HierarchyChanged()
    {
        m_parentKnown = false;
        UiSystem.Current.GraphicsChanged();
        // Graphics below may now belong to another canvas, and drawing canvases change.
        m_scratch.Clear();
        Node.GetComponentsInChildren(m_scratch, true);
        foreach (var g in m_scratch) g.ForgetCanvas();
        m_scratch.Clear();
        var parent = Graphic.FindCanvas(Node.Parent);
        parent?.SetGeometryDirty();
        m_geometryDirty = true;
        UiSystem.Current.SetSortDirty();
    }

    protected internal override void OnEnable()
    {
        RectTransform.AddListener(this);
        m_sortingLayerIndex = SortingLayers.IndexOf(m_sortingLayerName);
        UiSystem.Current.AddCanvas(this);
        HierarchyChanged();
        PlaceIfRoot();
    }

    protected internal override void OnDisable()
    {
        RectTransform.RemoveListener(this);
        UiSystem.Current.RemoveCanvas(this);
        HierarchyChanged();
    }

    protected internal override void OnDestroy() => m_batcher.Release();

    void IRectListener.OnRectPlacementChanged() => SetGeometryDirty();
    void IRectListener.OnRectSizeChanged() => SetGeometryDirty();
    void IRectListener.OnRectHierarchyChanged()
    {
        HierarchyChanged();
        PlaceIfRoot();
    }
}
