// The world through OpenGL: meshes as vertex arrays with 32-bit indices, the built-in shaders, depth, and render
// targets as framebuffers. Drawing into a target flips the image so its rows run from the top like CPU textures.
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plume.Engine;

/// <summary>
/// Turns a world pass into OpenGL state and draw calls. BeginPass picks the framebuffer, computes
/// the matrices, packs the lights and clears; DrawMesh and DrawLines then draw with what it stored,
/// and EndPass hands the state back to the 2D drawing. Draws outside a pass are ignored. Between
/// draws the class mirrors what OpenGL has bound and skips repeated changes, so code that lets
/// raylib draw by itself has to call ForgetBindings or Unbind. Meshes and render targets keep a
/// reference to their renderer and free OpenGL objects only while its Open is true.
/// </summary>
sealed unsafe class RaylibWorldRenderer : IWorldRenderer
{
    const int GlTriangles = 0x0004, GlUnsignedInt = 0x1405, GlColorBit = 0x4000, GlDepthBit = 0x0100, GlStencilBit = 0x0400;
    const int GlStencilTest = 0x0B90, GlEqual = 0x0202, GlKeep = 0x1E00, GlIncr = 0x1E02;
    RaylibWorldShader[]? m_shaders;
    PassParams m_pass;
    Matrix4x4 m_viewProjection, m_shadowMatrix;
    /// <summary>
    /// Laid out as the vec4 arrays of the lit program, so SetLights can upload them directly. They
    /// are reused from pass to pass, and only the first m_pass.LightCount entries belong to the
    /// current one.
    /// </summary>
    readonly Vector4[] m_lightPositions = new Vector4[MaxLights], m_lightColors = new Vector4[MaxLights], m_lightSpots = new Vector4[MaxLights];
    /// <summary>
    /// Has to match the size of the lightPos, lightCol and lightSpot arrays in the Lit shader
    /// source; raising it here alone gives those arrays no more room.
    /// </summary>
    public const int MaxLights = 4;
    bool m_inPass;
    // What the pass has bound, so a run of draws of one material changes only what differs.
    RaylibWorldShader? m_boundShader;
    /// <summary>
    /// uint.MaxValue means "unknown", so the next draw binds whatever it needs. Zero would not do,
    /// since it is OpenGL's own id for nothing bound.
    /// </summary>
    uint m_boundTexture = uint.MaxValue, m_boundVao = uint.MaxValue;
    bool m_depthWrites = true, m_shadowMapBound;
    BlendMode m_blend = BlendMode.Alpha;
    /// <summary>
    /// Grows with each BeginPass and is compared with a program's LightsOfPass, so a program still
    /// holding an earlier pass's lights is noticed without visiting the programs.
    /// </summary>
    int m_passNumber;

    /// <summary>False once the window closed: what is freed later has nothing left to free.</summary>
    internal bool Open { get; set; } = true;

    /// <summary>
    /// Counts the meshes drawn since ResetFrame, over as many passes as ran; DrawLines does not add
    /// to it.
    /// </summary>
    public int DrawCalls { get; private set; }

    public void ResetFrame() => DrawCalls = 0;

    [DllImport("libGL.so.1")] static extern void glDrawElements(int mode, int count, int type, nint indices);
    /// <summary>
    /// Takes a mask, which lets a pass clear depth and stencil while keeping the colour already
    /// drawn.
    /// </summary>
    [DllImport("libGL.so.1")] static extern void glClear(int mask);
    [DllImport("libGL.so.1")] static extern void glEnable(int cap);
    [DllImport("libGL.so.1")] static extern void glDisable(int cap);
    [DllImport("libGL.so.1")] static extern void glStencilFunc(int func, int reference, uint mask);
    [DllImport("libGL.so.1")] static extern void glStencilOp(int fail, int depthFail, int pass);

    public IWorldMesh CreateMesh() => new RaylibWorldMesh(this);
    public IRenderTarget CreateRenderTarget(int width, int height, int depthBits) => new RaylibRenderTarget(this, width, height, depthBits);
    /// <summary>
    /// Square, because the lit program gets one texel size, 1 / Width, and uses it for both axes of
    /// the shadow map.
    /// </summary>
    public IRenderTarget CreateShadowTarget(int size) => new RaylibRenderTarget(this, size, size, 24, sampledDepth: true);

    public void BeginPass(in PassParams pass)
    {
        // Programs need a live OpenGL context, so they load with the first pass and not with the
        // renderer. Dispose sets the field to null, after which a new pass would load them again.
        m_shaders ??= RaylibWorldShader.LoadAll();
        // What the 2D batcher holds belongs before this pass.
        Rlgl.DrawRenderBatchActive();
        m_pass = pass;
        m_inPass = true;
        m_passNumber++;
        ForgetBindings();
        // glClear leaves depth untouched while depth writes are off, so they have to be on before
        // the clear below.
        Rlgl.EnableDepthMask();
        m_depthWrites = true;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        m_blend = BlendMode.Alpha;
        Rlgl.ActiveTextureSlot(0);
        var vp = pass.Viewport;
        // GlProjection stretches depth by z' = 2z - w: with w = 1, depth 0 becomes -1, 0.5 becomes
        // 0 and 1 stays 1.
        var projection = GlProjection(pass.Projection, pass.Target);
        if (pass.Target is RaylibRenderTarget target)
        {
            // Without a render target no framebuffer is bound here and the pass draws to the
            // window.
            Rlgl.EnableFramebuffer(target.Framebuffer);
            // The image is upside down in a target, so the rectangle has to move with it. In a
            // target 256 high, a viewport at Y 0 with height 64 starts at 256 - 0 - 64 = 192.
            vp = vp with { Y = target.Height - vp.Y - vp.Height };
        }
        // System.Numerics multiplies row vectors, so the order is view first, then projection.
        // Matrices are transposed when they go to raylib, which lays them out for column vectors.
        m_viewProjection = pass.View * projection;
        // Goes through the same GlProjection as the pass that fills the shadow map, so a lookup
        // lands on the flipped row that was written. Without a map the old matrix stays, but
        // SetLights does not send it.
        if (pass.ShadowMap != null) m_shadowMatrix = pass.ShadowView * GlProjection(pass.ShadowProjection, pass.ShadowMap);
        // A null array counts as no lights, and those past the fourth are dropped: with LightCount
        // 6, entries 0 to 3 are used.
        int lights = Math.Min(MaxLights, pass.Lights == null ? 0 : pass.LightCount);
        for (int i = 0; i < lights; i++)
        {
            var l = pass.Lights![i];
            // The range travels in w, where the shader divides the distance by it to fade the
            // light.
            m_lightPositions[i] = new Vector4(l.Position, l.Range);
            m_lightColors[i] = V4(l.Color);
            m_lightSpots[i] = new Vector4(l.SpotDirection, l.SpotCos);
        }
        // SetLights reads the count from m_pass, so the limited number has to replace the
        // caller's.
        m_pass.LightCount = lights;
        Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
        // glClear ignores the viewport but obeys the scissor, so without this a pass covering part
        // of the image would clear all of it.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vp.X, vp.Y, vp.Width, vp.Height);
        // The stencil only keeps planar shadows from darkening a pixel twice: every pass starts it afresh.
        int clear = GlStencilBit;
        if (pass.Clear != ClearKind.Nothing)
        {
            Color32 c = pass.ClearColor;
            Rlgl.ClearColor(c.r, c.g, c.b, c.a);
            // Any kind other than Nothing and ColorAndDepth clears depth but leaves the colour.
            clear |= pass.Clear == ClearKind.ColorAndDepth ? GlColorBit | GlDepthBit : GlDepthBit;
        }
        glClear(clear);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        // Both sides of a triangle are drawn, so winding does not matter, not even after the flip
        // into a render target, which reverses it.
        Rlgl.DisableBackfaceCulling();
    }

    // The engine's projections map depth to 0..1; OpenGL clips to -1..1.
    static readonly Matrix4x4 DepthToGl = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    /// <summary>A projection as OpenGL takes it; into a target the image is flipped so its top lands in the first row.</summary>
    static Matrix4x4 GlProjection(in Matrix4x4 projection, IRenderTarget? target) =>
        target is RaylibRenderTarget ? projection * DepthToGl * Matrix4x4.CreateScale(1, -1, 1) : projection * DepthToGl;

    /// <summary>
    /// Draws indexCount indices from indexStart, which is how one sub-mesh is picked out of the
    /// shared index buffer. State is set in an order that matters: the blend mode first, as
    /// changing it can disturb the bindings, then the program, as uniforms go to the program in
    /// use.
    /// </summary>
    public void DrawMesh(IWorldMesh mesh, int indexStart, int indexCount, in Matrix4x4 model, in SurfaceParams surface)
    {
        var m = (RaylibWorldMesh)mesh;
        // A mesh that was never filled, was filled with empty data or was disposed has vertex
        // array 0 and is skipped without being counted.
        if (!m_inPass || m.Vao == 0 || indexCount <= 0) return;
        DrawCalls++;
        var shader = m_shaders![(int)surface.Shader];
        // Everything but Unlit and Lit counts as see-through: it is still tested against depth but
        // does not write it, so it cannot hide what is drawn behind it later.
        bool blended = surface.Shader is not (WorldShader.Unlit or WorldShader.Lit);
        var blend = surface.Shader == WorldShader.Additive ? BlendMode.Additive : BlendMode.Alpha;
        if (blend != m_blend)
        {
            // A change of blend mode draws raylib's pending batch, which binds its own program, texture and vertex array.
            Rlgl.SetBlendMode(blend);
            m_blend = blend;
            ForgetBindings();
        }
        if (shader != m_boundShader)
        {
            Rlgl.EnableShader(shader.Shader.Id);
            m_boundShader = shader;
        }
        bool shadow = surface.Shader == WorldShader.PlanarShadow;
        // A planar shadow places its vertices in the world itself, so it takes the model matrix apart.
        Rlgl.SetUniformMatrix(shader.Mvp, Matrix4x4.Transpose(shadow ? m_viewProjection : model * m_viewProjection));
        if (shadow) SetShadow(shader, model, surface.Shadow);
        // The location is -1 when the linked program has no matNormal in use, as with the planar
        // shadow; the inversion is then saved.
        if (shader.NormalMatrix >= 0)
        {
            Matrix4x4.Invert(model, out var inverse);
            // The normal matrix is the inverse's transpose; raylib takes matrices transposed, so it is the inverse as is.
            Rlgl.SetUniformMatrix(shader.NormalMatrix, inverse);
        }
        shader.SetColor(V4(surface.Color));
        if (surface.Shader is WorldShader.Lit or WorldShader.LitFade)
        {
            // Lit and LitFade share one program, so the lights are sent once per pass even when
            // draws switch between the two.
            if (shader.LightsOfPass != m_passNumber) SetLights(shader);
            Rlgl.SetUniformMatrix(shader.Model, Matrix4x4.Transpose(model));
            // When any of the three conditions fails the filter is set to 0, and the shader
            // returns full light before it samples the shadow map.
            bool shadowed = surface.ReceiveShadows && m_pass.ShadowMap is RaylibRenderTarget && m_pass.ShadowFilter != ShadowFilter.None;
            shader.SetShadowFilter(shadowed ? (int)m_pass.ShadowFilter : 0);
            if (shadowed && !m_shadowMapBound)
            {
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(((RaylibRenderTarget)m_pass.ShadowMap!).DepthTexture);
                // Later texture binds assume slot 0 is active; left on slot 1, the surface's
                // texture would replace the shadow map.
                Rlgl.ActiveTextureSlot(0);
                m_shadowMapBound = true;
            }
        }
        uint texture = TextureId(surface.Texture);
        if (texture != m_boundTexture)
        {
            Rlgl.EnableTexture(texture);
            m_boundTexture = texture;
        }
        // After a Lit draw m_depthWrites is true; a Transparent one has blended true, so true !=
        // false and writes are turned off. Another Transparent draw then changes nothing.
        if (m_depthWrites != !blended)
        {
            if (blended) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
            m_depthWrites = !blended;
        }
        if (m.Vao != m_boundVao)
        {
            Rlgl.EnableVertexArray(m.Vao);
            m_boundVao = m.Vao;
        }
        if (shadow)
        {
            glEnable(GlStencilTest);
            // A pixel passes only while its stencil is 0, and drawing it raises that to 1, so a
            // second shadow triangle there is rejected. The count lasts for the whole pass, so
            // overlapping shadows of different meshes do not add up either. A pixel that fails the
            // depth test keeps its 0.
            glStencilFunc(GlEqual, 0, 0xFF);
            glStencilOp(GlKeep, GlKeep, GlIncr);
        }
        // With a vertex array bound, the last argument is a byte offset into its index buffer:
        // indexStart 300 gives 1200.
        glDrawElements(GlTriangles, indexCount, GlUnsignedInt, indexStart * sizeof(int));
        if (shadow) glDisable(GlStencilTest);
    }

    /// <summary>What stays the same through a pass: the light, the point and spot lights and the shadow map's place.</summary>
    void SetLights(RaylibWorldShader shader)
    {
        shader.LightsOfPass = m_passNumber;
        // Copied to locals because SetUniform wants an address, and a field of a heap object has
        // none without pinning.
        var dir = m_pass.LightDirection;
        var light = V4(m_pass.LightColor);
        var ambient = V4(m_pass.Ambient);
        Rlgl.SetUniform(shader.LightDirection, &dir, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(shader.LightColor, &light, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(shader.Ambient, &ambient, (int)ShaderUniformDataType.Vec4, 1);
        int count = m_pass.LightCount;
        Rlgl.SetUniform(shader.LightCount, &count, (int)ShaderUniformDataType.Int, 1);
        // With a count of 0 the shader's loop does not run, so whatever the arrays still hold is
        // not read.
        if (count > 0)
        {
            fixed (Vector4* p = m_lightPositions) Rlgl.SetUniform(shader.LightPositions, p, (int)ShaderUniformDataType.Vec4, count);
            fixed (Vector4* p = m_lightColors) Rlgl.SetUniform(shader.LightColors, p, (int)ShaderUniformDataType.Vec4, count);
            fixed (Vector4* p = m_lightSpots) Rlgl.SetUniform(shader.LightSpots, p, (int)ShaderUniformDataType.Vec4, count);
        }
        if (m_pass.ShadowMap is RaylibRenderTarget map)
        {
            // One step in the shadow map's 0..1 coordinates: a map 1024 wide gives 1/1024, about
            // 0.00098.
            float strength = m_pass.ShadowStrength, texel = 1f / map.Width;
            Rlgl.SetUniform(shader.ShadowStrength, &strength, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(shader.ShadowTexel, &texel, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniformMatrix(shader.ShadowMatrix, Matrix4x4.Transpose(m_shadowMatrix));
        }
    }

    /// <summary>After raylib drew on its own, nothing of what this pass bound can be taken as still bound.</summary>
    void ForgetBindings()
    {
        m_boundShader = null;
        m_boundTexture = m_boundVao = uint.MaxValue;
        m_shadowMapBound = false;
    }

    /// <summary>Leaves nothing bound, as the 2D drawing expects.</summary>
    void Unbind()
    {
        // Slot 1 is cleared separately because the DisableTexture below acts on the active slot,
        // which is 0.
        if (m_shadowMapBound)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        // The last draw may have been a blended one that turned depth writes off, and the mirror
        // in m_depthWrites has to follow.
        Rlgl.EnableDepthMask();
        ForgetBindings();
        m_depthWrites = true;
    }

    /// <summary>
    /// Sent with every planar shadow draw and not remembered, as plane, centre and model can differ
    /// per object. The planar shadow program must already be in use.
    /// </summary>
    static void SetShadow(RaylibWorldShader shader, in Matrix4x4 model, in PlanarShadowParams p)
    {
        Rlgl.SetUniformMatrix(shader.Model, Matrix4x4.Transpose(model));
        var plane = p.Plane;
        var dir = p.Direction;
        var centre = p.Center;
        var fade = p.Fade;
        float falloff = p.Falloff;
        Rlgl.SetUniform(shader.PlanarPlane, &plane, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(shader.PlanarDirection, &dir, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(shader.PlanarCenter, &centre, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(shader.PlanarFade, &fade, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(shader.PlanarFalloff, &falloff, (int)ShaderUniformDataType.Float, 1);
    }

    static Vector4 V4(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// A null texture becomes raylib's default, a single white pixel, so the shader's
    /// multiplication leaves the surface colour as it is.
    /// </summary>
    static uint TextureId(IGpuTexture? texture) => texture switch
    {
        RaylibTexture t => t.Id,
        _ => Rlgl.GetTextureIdDefault(),
    };

    /// <summary>
    /// Vertices are taken in pairs, each pair a separate segment. A last one without a partner is
    /// dropped: 5 vertices give 2 lines.
    /// </summary>
    public void DrawLines(ReadOnlySpan<LineVertex> lines)
    {
        if (!m_inPass || lines.Length < 2) return;
        Unbind();
        // The batcher applies its matrices when it draws, not when vertices are added, so what is
        // pending has to go out before they are replaced.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(m_viewProjection));
        // The view is already part of m_viewProjection, and the vertices are in world space.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Begin(DrawMode.Lines);
        for (int i = 0; i + 1 < lines.Length; i += 2)
        {
            Vertex(lines[i]);
            Vertex(lines[i + 1]);
        }
        Rlgl.End();
        // Draws the lines while the world matrices are still set; once the old ones are back, they
        // would land in the wrong place.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    static void Vertex(in LineVertex v)
    {
        Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
        Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
    }

    /// <summary>
    /// Does nothing outside a pass. The order matters: bindings are dropped and pending vertices
    /// drawn while the target's framebuffer is still bound, and only then does drawing return to
    /// the window.
    /// </summary>
    public void EndPass()
    {
        if (!m_inPass) return;
        Unbind();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        m_inPass = false;
        Rlgl.DisableDepthTest();
        if (m_pass.Target != null) Rlgl.DisableFramebuffer();
        // The viewport is not tied to the framebuffer, so the pass's rectangle would otherwise go
        // on limiting the 2D drawing.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // Lets go of the target, the shadow map and the light array, so the renderer does not keep
        // them alive between passes.
        m_pass = default;
    }

    public void Dispose()
    {
        // Several entries of the array are the same object, and Distinct keeps a program from
        // being unloaded twice. With the window closed the programs went with its context.
        if (m_shaders != null && Open) foreach (var s in m_shaders.Distinct()) s.Unload();
        m_shaders = null;
    }
}

/// <summary>A vertex array with one buffer per attribute and one index buffer for every sub-mesh.</summary>
sealed unsafe class RaylibWorldMesh(RaylibWorldRenderer renderer) : IWorldMesh
{
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    uint m_vao, m_positions, m_uvs, m_normals, m_colors, m_indices;

    public uint Vao => m_vao;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>
    /// Replaces the whole mesh with new buffers; for moving vertices of an unchanged mesh,
    /// UpdateVertices writes in place. Empty positions or indices leave no vertex array, and
    /// DrawMesh then skips the mesh.
    /// </summary>
    public void Upload(in WorldMeshData data)
    {
        Release();
        int n = data.Positions.Length;
        VertexCount = n;
        IndexCount = data.Indices.Length;
        if (n == 0 || IndexCount == 0) return;
        m_vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_vao);
        // The locations 0 to 3 used here and below are those the vertex shaders declare in their
        // layout lines.
        m_positions = Buffer(data.Positions, 0, 3, GlFloat, false, true);
        // Attributes a mesh lacks get a buffer of one value each: a generic attribute value is shared by every
        // vertex array, so another draw could change it under this one.
        m_uvs = data.Uvs.Length == n ? Buffer(data.Uvs, 1, 2, GlFloat, false, false) : Buffer<Vector2>(new Vector2[n], 1, 2, GlFloat, false, false);
        // Zero normals are a signal to the lit shader: it finds length 0 and treats the surface as
        // facing every light.
        m_normals = data.Normals.Length == n ? Buffer(data.Normals, 2, 3, GlFloat, false, true) : Buffer<Vector3>(new Vector3[n], 2, 3, GlFloat, false, true);
        // Empty when the mesh brings its own colours; otherwise one white per vertex, which leaves
        // the shader's product unchanged.
        var white = new Color32[data.Colors.Length == n ? 0 : n];
        white.AsSpan().Fill(new Color32(255, 255, 255, 255));
        m_colors = data.Colors.Length == n ? Buffer(data.Colors, 3, 4, GlUnsignedByte, true, true) : Buffer<Color32>(white, 3, 4, GlUnsignedByte, true, false);
        // The vertex array records the index buffer bound while it is active, so this has to come
        // before DisableVertexArray.
        fixed (int* ix = data.Indices) m_indices = Rlgl.LoadVertexBufferElement(ix, IndexCount * sizeof(int), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Needs the mesh's vertex array bound: the attribute is recorded there and points at the
    /// buffer just loaded, which is still bound. Stride 0 means tightly packed values, so 100
    /// positions take 1200 bytes.
    /// </summary>
    static uint Buffer<T>(ReadOnlySpan<T> values, uint location, int components, int type, bool normalized, bool dynamic) where T : unmanaged
    {
        uint id;
        fixed (T* p = values) id = Rlgl.LoadVertexBuffer(p, values.Length * sizeof(T), dynamic);
        Rlgl.SetVertexAttribute(location, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return id;
    }

    /// <summary>
    /// Overwrites the start of the existing buffers, so the vertex count cannot change: a different
    /// number of positions is ignored altogether. Normals or colours of another length, such as an
    /// empty span, leave the earlier ones in place.
    /// </summary>
    public void UpdateVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors)
    {
        if (m_vao == 0 || positions.Length != VertexCount) return;
        fixed (Vector3* p = positions) Rlgl.UpdateVertexBuffer(m_positions, p, positions.Length * sizeof(Vector3), 0);
        if (normals.Length == VertexCount)
            fixed (Vector3* p = normals) Rlgl.UpdateVertexBuffer(m_normals, p, normals.Length * sizeof(Vector3), 0);
        if (colors.Length == VertexCount)
            fixed (Color32* p = colors) Rlgl.UpdateVertexBuffer(m_colors, p, colors.Length * sizeof(Color32), 0);
    }

    void Release()
    {
        if (m_vao != 0 && renderer.Open)
        {
            Rlgl.UnloadVertexArray(m_vao);
            foreach (var b in new[] { m_positions, m_uvs, m_normals, m_colors, m_indices })
                if (b != 0) Rlgl.UnloadVertexBuffer(b);
        }
        // The ids are forgotten even when nothing was freed, so a second call does nothing.
        m_vao = m_positions = m_uvs = m_normals = m_colors = m_indices = 0;
    }

    public void Dispose()
    {
        Release();
        VertexCount = IndexCount = 0;
    }
}

/// <summary>A framebuffer whose colour is a texture the UI can draw and a depth renderbuffer when asked for.</summary>
sealed unsafe class RaylibRenderTarget : IRenderTarget
{
    readonly RaylibWorldRenderer m_renderer;
    readonly RaylibTexture m_color;
    uint m_framebuffer, m_depth;
    bool m_sampledDepth;

    /// <param name="sampledDepth">Depth as a texture shaders can read (a shadow map), not a renderbuffer.</param>
    public RaylibRenderTarget(RaylibWorldRenderer renderer, int width, int height, int depthBits, bool sampledDepth = false)
    {
        m_renderer = renderer;
        Width = width;
        Height = height;
        DepthBits = depthBits;
        // Four bytes per pixel, all zero, so a new target starts out transparent black.
        m_color = new RaylibTexture(width, height, new byte[width * height * 4]);
        m_framebuffer = Rlgl.LoadFramebuffer();
        if (m_framebuffer == 0) throw new InvalidOperationException($"could not make a {width}x{height} render target");
        Rlgl.EnableFramebuffer(m_framebuffer);
        Rlgl.FramebufferAttach(m_framebuffer, m_color.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depthBits > 0)
        {
            // The last argument asks for a renderbuffer, which shaders cannot sample, so a shadow
            // map passes false. Only whether depthBits is above 0 matters here; 16 and 24 lead to
            // the same call.
            m_depth = Rlgl.LoadTextureDepth(width, height, !sampledDepth);
            Rlgl.FramebufferAttach(m_framebuffer, m_depth, FramebufferAttachType.Depth,
                sampledDepth ? FramebufferAttachTextureType.Texture2D : FramebufferAttachTextureType.Renderbuffer, 0);
            m_sampledDepth = sampledDepth;
        }
        bool complete = Rlgl.FramebufferComplete(m_framebuffer);
        // Unbound before the check below can throw, so a failure does not leave later drawing
        // pointed at this framebuffer.
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // The caller never receives an object whose constructor throws, so it could not free
            // this one.
            Dispose();
            throw new InvalidOperationException($"the {width}x{height} render target is incomplete on this GPU");
        }
    }

    public uint Framebuffer => m_framebuffer;
    /// <summary>The depth texture of a shadow target (0 for others).</summary>
    public uint DepthTexture => m_sampledDepth ? m_depth : 0;
    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    public IGpuTexture ColorTexture => m_color;

    /// <summary>
    /// Copies the colour pixels back from the GPU. The span must hold at least Width * Height * 4
    /// bytes, and it stays untouched when raylib returns no pixels.
    /// </summary>
    public void Read(Span<byte> rgba)
    {
        byte* p = (byte*)Rlgl.ReadTexturePixels(m_color.Id, Width, Height, PixelFormat.UncompressedR8G8B8A8);
        if (p == null) return;
        new ReadOnlySpan<byte>(p, Width * Height * 4).CopyTo(rgba);
        // The pixels were allocated by raylib in native memory, which the garbage collector does
        // not manage.
        Raylib.MemFree(p);
    }

    public void Dispose()
    {
        if (m_framebuffer != 0 && m_renderer.Open)
        {
            // raylib deletes the depth attachment together with the framebuffer, so m_depth is
            // only set to 0 below.
            Rlgl.UnloadFramebuffer(m_framebuffer);
            m_color.Dispose();
        }
        m_framebuffer = m_depth = 0;
    }
}
