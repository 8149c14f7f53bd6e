// What every drawn thing in the world shares: enabled, world bounds, shared materials and the renderer's own copies,
// and the sorting that orders blended draws.
using System.Numerics;

namespace Plume.Engine;

public enum ShadowCastingMode { Off, On }

public abstract class Renderer : Component
{
    Material?[] m_materials = [];
    bool[] m_own = [];

    internal static List<Renderer> Live(Engine engine) => engine.Services.GetOrAdd(() => new RendererList()).Items;
    sealed class RendererList { public readonly List<Renderer> Items = new(); }

    /// <summary>The first material as shared with other renderers; setting it drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => m_materials.Length > 0 ? m_materials[0] : null;
        set
        {
            if (m_materials.Length == 0) { m_materials = new Material?[1]; m_own = new bool[1]; }
            m_materials[0] = value;
            m_own[0] = false;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first read; changes reach no other renderer.
    /// Not stored or cloned: reading it would make the copy.</summary>
    [NotSerialized]
    public Material? Material
    {
        get => m_materials.Length > 0 ? Own(0) : null;
        set => SharedMaterial = value;
    }

    public Material?[] SharedMaterials
    {
        get => m_materials.ToArray();
        set { m_materials = (value ?? []).ToArray(); m_own = new bool[m_materials.Length]; }
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    [NotSerialized]
    public Material?[] Materials
    {
        get
        {
            var all = new Material?[m_materials.Length];
            for (int i = 0; i < all.Length; i++) all[i] = Own(i);
            return all;
        }
        set => SharedMaterials = value;
    }

    Material? Own(int i)
    {
        var m = m_materials[i];
        if (m == null || m_own[i]) return m;
        m_materials[i] = new Material(m) { Name = m.Name + " (Instance)" };
        m_own[i] = true;
        return m_materials[i];
    }

    public int SortingOrder { get; set; }
    public string SortingLayerName { get; set; } = "Default";
    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>True when some camera drew it in the last frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The bounds in world space.</summary>
    public Bounds Bounds => TransformBounds(LocalBounds, DrawMatrix);

    internal int MaterialCount => m_materials.Length;
    internal Material? MaterialAt(int i) => m_materials[i];

    /// <summary>The mesh drawn this frame, or null for nothing.</summary>
    internal abstract Mesh? DrawnMesh { get; }
    internal virtual Matrix4x4 DrawMatrix => Transform.LocalToWorldMatrix;
    internal virtual Bounds LocalBounds => DrawnMesh?.Bounds ?? default;

    /// <summary>Called before cameras draw, once per frame, for renderers that change their mesh (skinning, particles).</summary>
    internal virtual void PrepareForDrawing() { }

    protected internal override void OnEnable()
    {
        var engine = Engine.Require();
        WorldDrawing.For(engine);
        Live(engine).Add(this);
    }

    protected internal override void OnDisable()
    {
        Live(Engine.Require()).Remove(this);
        IsVisible = false;
    }

    internal static Bounds TransformBounds(Bounds local, in Matrix4x4 m)
    {
        // The box of the eight turned corners: centre moves, extents take the absolute matrix.
        var center = Vector3.Transform(local.center, m);
        var e = local.extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, extents * 2);
    }
}
