// Base of everything a canvas draws: colour, material, raycast flag, and a vertex stream rebuilt when dirty.
using System.Numerics;

namespace Plume.Engine;

public abstract class Graphic : Component, IRectListener
{
    static readonly List<Component> s_components = new();

    Color m_color = Color.White;
    Material? m_material;
    RectTransform? m_rect;
    Canvas? m_canvas;
    bool m_canvasKnown;
    Action? m_onVertices, m_onLayout, m_onMaterial;
    internal bool m_queued, m_verticesDirty = true;
    internal readonly VertexStream m_stream = new();
    internal Color m_tint = Color.White;
    // Place in the drawing canvas's list of graphics, as of its last walk.
    internal int m_drawIndex;
    /// <summary>Place in the drawing canvas's shown list, as of its last build (where the canvas keeps its bounds for hits).</summary>
    internal int m_shownIndex;
    /// <summary>Place among the elements of the canvas's last build (where the bounds its depth was found for are kept).</summary>
    internal int m_elementIndex;
    internal Canvas? m_drawingCanvas;
    /// <summary>The stream in screen pixels as the canvas last batched it; refreshed when the stream or placement changed.
    /// A graphic only moved and scaled on an overlay keeps no copy: its batch maps the compact stream with the scale and
    /// offset below (m_screenFlat).</summary>
    internal DrawVertex[] m_screenVertices = Array.Empty<DrawVertex>();
    internal bool m_screenFlat;
    internal float m_flatScaleX, m_flatScaleY, m_flatOffsetX, m_flatOffsetY;
    internal float m_screenMinX, m_screenMinY, m_screenMaxX, m_screenMaxY;
    internal bool m_screenDirty = true;
    /// <summary>The rect's screen bounds (y up) as of the last batching, while not screen-dirty.</summary>
    internal float m_rectMinX, m_rectMinY, m_rectMaxX, m_rectMaxY;
    internal bool m_rectOnScreenKnown;
    /// <summary>Counts refreshes of the screen vertices, so a batch knows which of its graphics to write again.</summary>
    internal int m_screenVersion;
    /// <summary>Counts rebuilds of the stream, so a batch compares indices only of streams built again.</summary>
    internal int m_streamVersion;
    /// <summary>The stream's positions, uvs and tinted colours only, as of stream version m_compactVersion and tint m_compactTint.</summary>
    internal DrawVertex[] m_compactVertices = Array.Empty<DrawVertex>();
    internal float m_compactMinX, m_compactMinY, m_compactMaxX, m_compactMaxY;
    internal int m_compactVersion = -1, m_compactCount;
    internal Color m_compactTint;
    /// <summary>The batch and place the canvas last wrote this graphic into; a graphic that only moved is written there
    /// again without batching the canvas anew.</summary>
    internal CanvasBatch? m_batch;
    internal int m_batchSlot;

    public Color Color
    {
        get => m_color;
        set { if (m_color != value) { m_color = value; SetVerticesDirty(); } }
    }

    /// <summary>The material set on this graphic, or the default UI material.</summary>
    public Material Material
    {
        get => m_material ?? Material.DefaultUi;
        set { if (!ReferenceEquals(m_material, value)) { m_material = value; SetMaterialDirty(); } }
    }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The texture the stream's uvs refer to; null draws plain colour.</summary>
    public virtual Texture? MainTexture => null;

    public RectTransform RectTransform => m_rect ??= Transform as RectTransform
        ?? throw new InvalidOperationException($"graphic '{Name}' needs a rect node (new Node(name, new RectTransform()))");

    /// <summary>The nearest enabled canvas above (or on) this node.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!m_canvasKnown) { m_canvas = FindCanvas(Node); m_canvasKnown = true; }
            return m_canvas;
        }
    }

    /// <summary>The stream as last built, after mesh modifiers.</summary>
    public VertexStream Stream => m_stream;

    /// <summary>Screen pixels per canvas unit of this graphic's canvas.</summary>
    public float CanvasScale => Canvas is { } c && c.ScaleFactor > 0 ? c.ScaleFactor : 1f;

    /// <summary>Drawn with its origin on a whole screen pixel (text, so glyphs stay sharp).</summary>
    internal virtual bool SnapsToPixels => false;

    internal static Canvas? FindCanvas(Node? node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var c = n.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    // ---- dirty marks -------------------------------------------------------------------------

    public void RegisterDirtyVerticesCallback(Action action) => m_onVertices += action;
    public void UnregisterDirtyVerticesCallback(Action action) => m_onVertices -= action;
    public void RegisterDirtyLayoutCallback(Action action) => m_onLayout += action;
    public void UnregisterDirtyLayoutCallback(Action action) => m_onLayout -= action;
    public void RegisterDirtyMaterialCallback(Action action) => m_onMaterial += action;
    public void UnregisterDirtyMaterialCallback(Action action) => m_onMaterial -= action;

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Queues the stream for rebuilding in this frame's rebuild step, then tells the registered callbacks.</summary>
    public virtual void SetVerticesDirty()
    {
        if (!IsActiveAndEnabled) return;
        m_verticesDirty = true;
        UiSystem.Current.QueueGraphic(this);
        m_onVertices?.Invoke();
    }

    public virtual void SetLayoutDirty()
    {
        if (!IsActiveAndEnabled) return;
        UiSystem.Current.MarkLayoutDirty(RectTransform);
        m_onLayout?.Invoke();
    }

    public virtual void SetMaterialDirty()
    {
        if (!IsActiveAndEnabled) return;
        ScreenChanged();
        SetGeometryDirty();
        m_onMaterial?.Invoke();
    }

    /// <summary>The canvas must batch again (placement, clip, material or stream changed).</summary>
    protected void SetGeometryDirty() => Canvas?.SetGeometryDirty();

    void SetScreenDirty()
    {
        ScreenChanged();
        SetGeometryDirty();
    }

    /// <summary>Where the graphic lies on the screen is no longer what the last build found.</summary>
    void ScreenChanged()
    {
        m_screenDirty = true;
        m_drawingCanvas?.m_shownBounds.Forget(m_shownIndex);
    }

    // ---- rebuild ----------------------------------------------------------------------------

    /// <summary>Builds the stream: the graphic's own mesh, then every enabled mesh modifier on the node in component order.</summary>
    public void Rebuild()
    {
        m_verticesDirty = false;
        m_streamVersion++;
        m_stream.Clear();
        OnPopulateMesh(m_stream);
        var comps = Node.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IMeshModifier modifier && comps[i].IsActiveAndEnabled)
            {
                try { modifier.ModifyMesh(m_stream); }
                catch (Exception ex) { Log.Exception(ex, $"{comps[i].GetType().Name}.ModifyMesh on '{Name}'"); }
            }
        }
        UiTint.Apply(this, m_stream);
        // The canvas rewrites only this graphic when its counts and batch stay the same (a text that changed digits).
        ScreenChanged();
        Canvas?.GraphicChanged(this);
    }

    /// <summary>Fills the stream; the default is one quad over the rect in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexStream stream)
    {
        var r = GetPixelAdjustedRect();
        stream.AddQuad(r.min, r.max, Color, Vector2.Zero, Vector2.One);
    }

    /// <summary>The rect, used as the drawing area.</summary>
    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    // ---- raycasts ---------------------------------------------------------------------------

    /// <summary>Whether a pointer at the screen point hits this graphic (the event system asks).</summary>
    public virtual bool Raycast(Vector2 screenPoint, IUiCamera? camera)
    {
        if (!IsActiveAndEnabled || !RaycastTarget) return false;
        // Far from where the rect was last drawn (and unchanged since): no need to map the point into the rect.
        if (camera == null && m_rectOnScreenKnown && !m_screenDirty &&
            (screenPoint.X < m_rectMinX - 1 || screenPoint.X > m_rectMaxX + 1 || screenPoint.Y < m_rectMinY - 1 || screenPoint.Y > m_rectMaxY + 1))
            return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, camera)) return false;
        s_components.Clear();
        Node.GetComponents(s_components);
        foreach (var c in s_components)
            if (c is IRaycastFilter f && c.IsActiveAndEnabled && !f.IsRaycastLocationValid(screenPoint, camera)) return false;
        return true;
    }

    // ---- lifecycle ---------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        RectTransform.AddListener(this);
        m_canvasKnown = false;
        UiSystem.Current.GraphicsChanged();
        SetAllDirty();
    }

    protected internal override void OnDisable()
    {
        RectTransform.RemoveListener(this);
        SetGeometryDirty();
        m_canvasKnown = false;
        UiSystem.Current.GraphicsChanged();
    }

    protected internal override void OnDestroy() => SetGeometryDirty();

    // A move changes no batch: the canvas only rewrites this graphic's vertices, unless it must batch again anyway.
    // A graphic already screen-dirty is listed, or waits for a full build, or is not drawn (culled, no vertices).
    void IRectListener.OnRectPlacementChanged()
    {
        if (m_screenDirty) return;
        ScreenChanged();
        Canvas?.GraphicChanged(this);
    }

    void IRectListener.OnRectSizeChanged()
    {
        OnRectSizeChanged();
        SetLayoutDirty();
        SetVerticesDirty();
    }

    void IRectListener.OnRectHierarchyChanged()
    {
        UiSystem.Current.GraphicsChanged();
        SetScreenDirty();
        m_canvasKnown = false;
        SetAllDirty();
        OnHierarchyMoved();
    }

    protected virtual void OnRectSizeChanged() { }
    protected virtual void OnHierarchyMoved() { }

    /// <summary>Called by a canvas when it is enabled or disabled above this graphic.</summary>
    internal void ForgetCanvas()
    {
        m_canvasKnown = false;
        ScreenChanged();
    }
}

/// <summary>Lets a component on a graphic's node refuse pointer hits at some points.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, IUiCamera? camera);
}
