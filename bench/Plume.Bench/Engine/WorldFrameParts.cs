// Where a frame of `plume bench world` goes, measured with plain OpenGL calls in the bench's own window: the clear and
// present alone, the 512,000 triangles in one draw and in 1,000 draws, 1,000 draws of one triangle (what a draw costs
// by itself, with the state left bound and with everything bound and unbound per draw), and the one draw with a flat
// colour program, positions only, its triangles shrunk or out of view. These explain the combined-mesh goal; they are
// printed as plain lines, not goals. LP_NUM_THREADS=N before `./plume bench world` shows the effect of the software
// renderer's thread count.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plume.Bench;

/// <summary>
/// Splits a frame's cost by drawing variants of one scene that differ in a single respect and
/// comparing their times. The constructor uploads the meshes as GlMesh objects and looks up two
/// programs; Measure then times a list of draw actions, each run inside Frame, which sets up the
/// shared state and presents. Draw relies on the state Frame left bound, while DrawAlone and
/// DrawFlat bind their own. Measure is lazy, so it has to be enumerated before Unload, and all of
/// it needs the window's context.
/// </summary>
sealed unsafe class WorldFrameParts
{
    const int GlTriangles = 0x0004, GlUnsignedShort = 0x1403, GlUnsignedInt = 0x1405, GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    const int Turns = 5, FramesPerTurn = 6;

    /// <summary>
    /// Called directly so that the index type can be chosen, for both 16-bit and 32-bit buffers.
    /// The last argument is a byte offset into the bound index buffer, so 0 means its start.
    /// </summary>
    [DllImport("libGL.so.1")] static extern void glDrawElements(int mode, int count, int type, nint indices);

    /// <summary>
    /// Reads location 0 alone, where GlMesh puts the positions, so it can draw a mesh that has no
    /// other buffer.
    /// </summary>
    const string FlatVertexProgram = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Takes no input from the vertex program, so nothing is interpolated across a triangle.
    /// </summary>
    const string FlatFragmentProgram = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    /// <summary>A vertex array as the engine makes one (position, uv, normal, colour buffers), or positions only.</summary>
    sealed class GlMesh
    {
        public readonly uint Vao;
        readonly uint[] m_buffers;
        public readonly int IndexCount, IndexType;

        /// <summary>
        /// The vertex array stays bound while the buffers are made, because it records the
        /// attributes and the index buffer; binding Vao later brings them all back. With
        /// positionsOnly, uv is ignored.
        /// </summary>
        public GlMesh(Vector3[] positions, Vector2[] uv, int[] indices, bool shortIndices = false, bool positionsOnly = false)
        {
            int n = positions.Length;
            IndexCount = indices.Length;
            IndexType = shortIndices ? GlUnsignedShort : GlUnsignedInt;
            Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(Vao);
            var buffers = new List<uint> { Buffer(positions, 0, 3, GlFloat, false) };
            if (!positionsOnly)
            {
                buffers.Add(Buffer(uv, 1, 2, GlFloat, false));
                buffers.Add(Buffer(Enumerable.Repeat(new Vector3(0, 0, -1), n).ToArray(), 2, 3, GlFloat, false));
                // All bits set is four bytes of 255, which normalizing turns into 1.0 each: white,
                // leaving the colour unchanged.
                buffers.Add(Buffer(Enumerable.Repeat(uint.MaxValue, n).ToArray(), 3, 4, GlUnsignedByte, true));
            }
            if (shortIndices)
            {
                // Fits only meshes of up to 65,536 vertices: a tile has 289, but the combined mesh
                // has 289,000 and needs 32-bit indices.
                var s = indices.Select(i => (ushort)i).ToArray();
                fixed (ushort* p = s) buffers.Add(Rlgl.LoadVertexBufferElement(p, s.Length * 2, false));
            }
            else fixed (int* p = indices) buffers.Add(Rlgl.LoadVertexBufferElement(p, indices.Length * 4, false));
            Rlgl.DisableVertexArray();
            m_buffers = buffers.ToArray();
        }

        /// <summary>
        /// Uploads one attribute. The pointer call refers to the buffer just loaded and still
        /// bound, so the load must come first; a stride of 0 means tightly packed values.
        /// </summary>
        static uint Buffer<T>(T[] values, uint location, int components, int type, bool normalized) where T : unmanaged
        {
            uint id;
            fixed (T* p = values) id = Rlgl.LoadVertexBuffer(p, values.Length * sizeof(T), false);
            Rlgl.SetVertexAttribute(location, components, type, normalized, 0, 0);
            Rlgl.EnableVertexAttribute(location);
            return id;
        }

        public void Unload()
        {
            Rlgl.UnloadVertexArray(Vao);
            foreach (var b in m_buffers) Rlgl.UnloadVertexBuffer(b);
        }
    }

    readonly Shader m_shader, m_flat;
    readonly int m_mvpAt, m_colourAt, m_flatMvpAt, m_flatColourAt;
    readonly GlMesh m_tile, m_tile16, m_triangle, m_all, m_allPositions;
    readonly Matrix4x4[] m_places;
    readonly Matrix4x4 m_viewProjection;
    readonly uint m_white = Rlgl.GetTextureIdDefault();

    /// <summary>Needs the bench's window open and its drawing context current.</summary>
    public WorldFrameParts(Vector3[] vertices, Vector2[] uv, int[] triangles, Matrix4x4[] places, Matrix4x4 viewProjection)
    {
        // raylib's default program does the engine's unlit work: texture times colour times vertex colour.
        m_shader = Raylib.LoadMaterialDefault().Shader;
        m_mvpAt = m_shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        m_colourAt = m_shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        m_flat = Raylib.LoadShaderFromMemory(FlatVertexProgram, FlatFragmentProgram);
        m_flatMvpAt = Raylib.GetShaderLocation(m_flat, "mvp");
        m_flatColourAt = Raylib.GetShaderLocation(m_flat, "colDiffuse");
        m_places = places;
        m_viewProjection = viewProjection;
        m_tile = new GlMesh(vertices, uv, triangles);
        m_tile16 = new GlMesh(vertices, uv, triangles, shortIndices: true);
        // Covers half of a flat tile's square, so these draws still fill pixels, but with hardly
        // any vertex work.
        m_triangle = new GlMesh([new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0, 0.5f, 0)], [default, default, default], [0, 1, 2]);
        // Every tile in world space in one mesh, as combining makes it.
        var all = new Vector3[vertices.Length * places.Length];
        var allUv = new Vector2[all.Length];
        var allIndices = new int[triangles.Length * places.Length];
        for (int m = 0; m < places.Length; m++)
        {
            for (int v = 0; v < vertices.Length; v++)
            {
                all[m * vertices.Length + v] = Vector3.Transform(vertices[v], places[m]);
                allUv[m * vertices.Length + v] = uv[v];
            }
            // Indices move up by the vertices of the tiles before: index 18 of tile 1 becomes 18 +
            // 289 = 307.
            for (int t = 0; t < triangles.Length; t++) allIndices[m * triangles.Length + t] = triangles[t] + m * vertices.Length;
        }
        m_all = new GlMesh(all, allUv, allIndices);
        m_allPositions = new GlMesh(all, allUv, allIndices, positionsOnly: true);
    }

    /// <summary>Each part's frame time in ms (median of turns, the parts taking turns), and what they add up to.</summary>
    public IEnumerable<string> Measure()
    {
        // Applied to world-space vertices, it shrinks both sides of a triangle to 1/16: the vertex
        // work stays and nearly all the pixels go.
        var shrink = Matrix4x4.CreateScale(1f / 16);
        // Far above the 27-unit view, so every triangle is clipped away after its vertices are
        // transformed.
        var away = Matrix4x4.CreateTranslation(0, 1000, 0);
        // The closing sum reads entries 0, 2 and 4 by position, so a new part belongs at the end.
        var parts = new (string name, Action draws)[]
        {
            ("clear and present only", () => { }),
            ("512,000 triangles in one draw", () => Draw(m_all, Matrix4x4.Identity)),
            ("the same in 1,000 draws of 512", () => { foreach (var p in m_places) Draw(m_tile, p); }),
            ("the same in 1,000 draws of 512, 16-bit indices", () => { foreach (var p in m_places) Draw(m_tile16, p); }),
            ("1,000 draws of one triangle", () => { foreach (var p in m_places) Draw(m_triangle, p); }),
            ("1,000 draws of one triangle, program, texture, colour bound and unbound per draw", () => { foreach (var p in m_places) DrawAlone(m_triangle, p); }),
            ("one draw, a flat colour program (nothing interpolated)", () => DrawFlat(m_all)),
            ("one draw, flat colour, positions the only vertex buffer", () => DrawFlat(m_allPositions)),
            ("one draw, every triangle 1/256 of its area", () => Draw(m_all, shrink)),
            ("one draw, every triangle out of view", () => Draw(m_all, away)),
        };
        var times = parts.Select(_ => new double[Turns]).ToArray();
        // One untimed frame of each part first, so first-use work is not counted.
        foreach (var p in parts) Frame(p.draws);
        for (int turn = 0; turn < Turns; turn++)
            for (int k = 0; k < parts.Length; k++)
            {
                var sw = Stopwatch.StartNew();
                for (int f = 0; f < FramesPerTurn; f++) Frame(parts[k].draws);
                times[k][turn] = sw.Elapsed.TotalMilliseconds / FramesPerTurn;
            }
        var ms = times.Select(t => t.Order().ElementAt(Turns / 2)).ToArray();
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default";
        var inv = CultureInfo.InvariantCulture;
        yield return $"where a frame goes (ms per frame, plain OpenGL calls in this window unless said; LP_NUM_THREADS {threads}):";
        for (int k = 0; k < parts.Length; k++) yield return string.Create(inv, $"  {parts[k].name}: {ms[k]:0.0}");
        // 1,000 single-triangle draws less an empty frame; noise could make that negative, hence
        // the floor of 0.
        double perDraw = Math.Max(0, ms[4] - ms[0]);
        // Combining can save at most the draws' own cost: with 40 ms for the 1,000 draws and 30 ms
        // of draw cost, 40 / (40 - 30) = 4.00x. The 0.1 keeps the divisor above zero.
        yield return string.Create(inv,
            $"  so 1,000 draws cost {perDraw:0.0} ms beyond their triangles, and combining can make the 1,000-draw frame at most "
            + $"{ms[2]:0.0} / ({ms[2]:0.0} - {perDraw:0.0}) = {ms[2] / Math.Max(0.1, ms[2] - perDraw):0.00}x faster here");
    }

    void Frame(Action draws)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
        // Sends what raylib has batched so far before the state is changed by hand, so it is not
        // drawn with the program and depth test set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(m_shader.Id);
        // The same colour as the engine's material in WorldBench.
        var c = new Vector4(0.8f, 0.6f, 0.3f, 1);
        Rlgl.SetUniform(m_colourAt, &c, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(m_white);
        draws();
        // Everything is unbound again before EndDrawing, which draws raylib's own batch with its
        // own state.
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }

    void Draw(GlMesh mesh, in Matrix4x4 model)
    {
        // The uniform goes to the program in use, so m_shader must be bound by now.
        // System.Numerics puts the model first; raylib wants the product transposed.
        Rlgl.SetUniformMatrix(m_mvpAt, Matrix4x4.Transpose(model * m_viewProjection));
        Rlgl.EnableVertexArray(mesh.Vao);
        glDrawElements(GlTriangles, mesh.IndexCount, mesh.IndexType, 0);
    }

    /// <summary>As a draw that leaves nothing bound behind does it.</summary>
    void DrawAlone(GlMesh mesh, in Matrix4x4 model)
    {
        Rlgl.EnableShader(m_shader.Id);
        var c = new Vector4(0.8f, 0.6f, 0.3f, 1);
        Rlgl.SetUniform(m_colourAt, &c, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(m_white);
        Draw(mesh, model);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Takes no model matrix, so it suits only the combined meshes, which are already in world
    /// space. It binds m_shader again at the end, as Frame had it.
    /// </summary>
    void DrawFlat(GlMesh mesh)
    {
        Rlgl.EnableShader(m_flat.Id);
        var c = new Vector4(0.8f, 0.6f, 0.3f, 1);
        Rlgl.SetUniform(m_flatColourAt, &c, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(m_flatMvpAt, Matrix4x4.Transpose(m_viewProjection));
        Rlgl.EnableVertexArray(mesh.Vao);
        glDrawElements(GlTriangles, mesh.IndexCount, mesh.IndexType, 0);
        Rlgl.EnableShader(m_shader.Id);
    }

    public void Unload()
    {
        // m_shader is not released here: it is raylib's default program, which raylib owns.
        foreach (var m in new[] { m_tile, m_tile16, m_triangle, m_all, m_allPositions }) m.Unload();
        Raylib.UnloadShader(m_flat);
    }
}
