// Draws a particle system's particles as quads, each in its particle's colour, facing the camera that shows them: the
// main camera when it sees the node's layer, else the first camera that does (a model view's own camera).
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Turns the living particles of the node's particle system into one world-space mesh, rebuilt on
/// each call to PrepareForDrawing. That call finds the system, sizes the buffers to its
/// MaxParticles through Allocate, picks a camera through Viewer and writes four corners per
/// particle. DrawnMesh offers the result only while particles live, so PrepareForDrawing has to run
/// first: until then no system is known and nothing is drawn. The mesh belongs to this renderer,
/// which destroys it on reallocation and in OnDestroy.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    ParticleSystem? m_system;
    Mesh? m_mesh;
    /// <summary>
    /// Starts at -1 so that the first comparison differs even from a MaxParticles of 0.
    /// </summary>
    int m_capacity = -1;
    Vector3[] m_positions = [];
    Color32[] m_colors = [];

    sealed class Defaults { public readonly Material Material = new("Default-Particle") { ShaderName = WorldShaders.Additive, MainTexture = SoftDot() }; }

    /// <summary>Additive, with a soft round dot, for systems given no material. One per engine: its texture lives
    /// on that engine's drawing side.</summary>
    public static Material DefaultMaterial => Engine.Require().Services.GetOrAdd(() => new Defaults()).Material;

    protected internal override void Awake()
    {
        if (MaterialCount == 0) SharedMaterial = DefaultMaterial;
    }

    internal override Mesh? DrawnMesh => m_system != null && m_system.m_count > 0 ? m_mesh : null;
    /// <summary>
    /// Vertices are already in world space, so the node's own transform must not be applied again.
    /// </summary>
    internal override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    internal override void PrepareForDrawing()
    {
        m_system ??= Node.GetComponent<ParticleSystem>();
        // Dropping a destroyed system makes DrawnMesh null and lets the next call look for a new
        // one.
        if (m_system is null || m_system.IsDestroyed) { m_system = null; return; }
        int capacity = m_system.Main.MaxParticles;
        if (capacity != m_capacity) Allocate(capacity);
        if (m_system.m_count == 0 || m_mesh == null) return;
        var cam = Viewer();
        Vector3 right = Vector3.UnitX, up = new Vector3(0, 1, 0);
        if (cam != null)
        {
            // The first two matrix rows are the camera's X and Y axes in world space; normalizing
            // removes its scale, which would otherwise resize the quads.
            var m = cam.Transform.LocalToWorldMatrix;
            right = Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13));
            up = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23));
        }
        var particles = m_system.m_particles;
        int count = m_system.m_count;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        // Runs to capacity, not count, so quads of particles that have died since the last call
        // are overwritten too.
        for (int i = 0; i < capacity; i++)
        {
            int v = i * 4;
            if (i >= count)
            {
                // Unused quads shrink to a point: nothing is drawn for them and the buffers keep their size.
                m_positions[v] = m_positions[v + 1] = m_positions[v + 2] = m_positions[v + 3] = default;
                m_colors[v] = m_colors[v + 1] = m_colors[v + 2] = m_colors[v + 3] = default;
                continue;
            }
            ref readonly var p = ref particles[i];
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            m_positions[v] = p.Position - r - u;
            m_positions[v + 1] = p.Position + r - u;
            m_positions[v + 2] = p.Position + r + u;
            m_positions[v + 3] = p.Position - r + u;
            m_colors[v] = m_colors[v + 1] = m_colors[v + 2] = m_colors[v + 3] = p.Color;
            // A quad's corner lies Size * 0.707 from its centre, so 0.71 encloses it whichever way
            // it faces: size 2 puts corners at 1.414 and reach at 1.42.
            var reach = new Vector3(p.Size * 0.71f);
            min = Vector3.Min(min, p.Position - reach);
            max = Vector3.Max(max, p.Position + reach);
        }
        m_mesh.UpdateWorldVertices(m_positions, [], m_colors);
        // Spans living particles only; the shrunken quads at the origin don't stretch it.
        m_mesh.Bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    Camera? Viewer()
    {
        int bit = 1 << (Node.Layer & 31);
        var main = Camera.Main;
        if (main != null && (main.CullingMask & bit) != 0) return main;
        foreach (var c in Camera.AllCameras) if ((c.CullingMask & bit) != 0) return c;
        // With no camera seeing the layer this is the main camera or null, and null leaves the
        // quads on the world X and Y axes.
        return main;
    }

    void Allocate(int capacity)
    {
        m_capacity = capacity;
        m_positions = new Vector3[capacity * 4];
        m_colors = new Color32[capacity * 4];
        var uv = new Vector2[capacity * 4];
        var triangles = new int[capacity * 6];
        for (int i = 0; i < capacity; i++)
        {
            int v = i * 4;
            uv[v] = new(0, 0); uv[v + 1] = new(1, 0); uv[v + 2] = new(1, 1); uv[v + 3] = new(0, 1);
            // Indices depend only on capacity, so they are written once here; quad 1 gets 4, 6, 5
            // and 4, 7, 6.
            triangles[i * 6] = v; triangles[i * 6 + 1] = v + 2; triangles[i * 6 + 2] = v + 1;
            triangles[i * 6 + 3] = v; triangles[i * 6 + 4] = v + 3; triangles[i * 6 + 5] = v + 2;
        }
        if (m_mesh != null) EngineObject.DestroyImmediate(m_mesh);
        m_mesh = capacity == 0 ? null : new Mesh("Particles") { Vertices = m_positions, Uv = uv, Colors32 = m_colors };
        if (m_mesh != null) m_mesh.Triangles = triangles;
    }

    static Texture SoftDot()
    {
        const int size = 32;
        var t = new Texture(size, size) { Name = "Default-Particle" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                // Full alpha out to 0.375 of the radius, then a linear fall to 0 at the rim;
                // corners go negative and clamp to 0.
                float a = Math.Clamp(1.6f * (1 - MathF.Sqrt(dx * dx + dy * dy)), 0, 1);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        t.Apply();
        return t;
    }

    protected internal override void OnDestroy()
    {
        if (m_mesh != null) EngineObject.DestroyImmediate(m_mesh);
        m_mesh = null;
    }
}
