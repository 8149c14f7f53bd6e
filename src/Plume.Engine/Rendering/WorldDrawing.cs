// The cameras' part of the draw step: cameras with render textures first, then the screen's cameras by depth; each
// clears as asked and draws the renderers of its layers that lie in its view, opaque first, then blended ones from
// back to front. A directional light with shadows first draws the camera's opaque casters into a shadow map from its
// side, fitted around what the camera sees; the nearest point and spot lights go with the pass.
using System.Numerics;

namespace Plume.Engine;

public sealed class WorldDrawing
{
    struct Item
    {
        public Renderer Renderer;
        public IWorldMesh Mesh;
        public Material Material;
        public IGpuTexture? Texture;
        public WorldShader Shader;
        public int Queue, IndexStart, IndexCount, Sorting;
        public float Distance;
    }

    readonly Engine m_engine;
    readonly List<Camera> m_order = new();
    readonly List<Item> m_items = new();
    readonly Plane[] m_planes = new Plane[6];
    readonly WorldLight[] m_lights = new WorldLight[MaxPointLights];
    IRenderTarget? m_shadowMap;

    /// <summary>Point and spot lights a pass takes, the nearest to the camera first.</summary>
    public const int MaxPointLights = 4;
    /// <summary>Pixels a side of the shadow map.</summary>
    public const int ShadowMapSize = 1024;
    static readonly Comparison<Camera> s_cameraOrder = CompareCameras;
    static readonly Comparison<Item> s_itemOrder = CompareItems;

    /// <summary>Drawn where a renderer has no material.</summary>
    public static Material DefaultMaterial { get; } = new("Default-Material") { ShaderName = WorldShaders.Lit };

    WorldDrawing(Engine engine)
    {
        m_engine = engine;
        engine.AddSystem(FramePhase.Cameras, Draw);
        engine.AddSystem(FramePhase.EndOfFrame, () => DebugLines.EndFrame(engine));
    }

    public static WorldDrawing For(Engine engine) => engine.Services.GetOrAdd(() => new WorldDrawing(engine));

    /// <summary>Mesh draws of the last frame, over every camera.</summary>
    public int DrawCalls { get; private set; }

    void Draw()
    {
        var world = (m_engine.Backend as IWorldBackend)?.WorldRenderer;
        if (world == null) return;
        int before = world.DrawCalls;
        var renderers = Renderer.Live(m_engine);
        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].IsVisible = false;
            try { renderers[i].PrepareForDrawing(); }
            catch (Exception ex) { Log.Exception(ex, $"renderer of '{renderers[i].Node.Name}'"); }
        }
        m_order.Clear();
        m_order.AddRange(Camera.AllCameras);
        // Insertion sort keeps the enabling order among equals.
        for (int i = 1; i < m_order.Count; i++)
        {
            var c = m_order[i];
            int j = i - 1;
            while (j >= 0 && s_cameraOrder(m_order[j], c) > 0) { m_order[j + 1] = m_order[j]; j--; }
            m_order[j + 1] = c;
        }
        foreach (var camera in m_order) DrawCamera(world, camera, renderers);
        DrawCalls = world.DrawCalls - before;
    }

    static int CompareCameras(Camera a, Camera b)
    {
        int ta = a.TargetTexture is { IsDestroyed: false } ? 0 : 1, tb = b.TargetTexture is { IsDestroyed: false } ? 0 : 1;
        return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
    }

    void DrawCamera(IWorldRenderer world, Camera camera, List<Renderer> renderers)
    {
        IRenderTarget? target = null;
        if (camera.TargetTexture is { IsDestroyed: false } rt)
        {
            target = rt.Target();
            if (target == null) return;
        }
        var px = camera.PixelRect;
        if (px.width < 1 || px.height < 1) return;
        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        var sun = Light.Sun;
        var pass = new PassParams
        {
            Target = target,
            Viewport = new RectInt((int)px.x, (int)px.y, (int)px.width, (int)px.height),
            Clear = camera.ClearFlags switch
            {
                CameraClearFlags.Skybox or CameraClearFlags.SolidColor => ClearKind.ColorAndDepth,
                CameraClearFlags.Depth => ClearKind.DepthOnly,
                _ => ClearKind.Nothing,
            },
            // The screen shows no transparency: its clears are opaque, so read-backs of the frame are too.
            ClearColor = target == null ? camera.BackgroundColor with { a = 1 } : camera.BackgroundColor,
            View = view,
            Projection = projection,
            LightDirection = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Zero,
            LightColor = sun != null ? sun.Color * sun.Intensity : default,
            Ambient = RenderSettings.AmbientLight,
        };
        if (sun == null) pass.LightColor = default;
        GeometryUtility.CalculateFrustumPlanes(view * projection, m_planes);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        int mask = camera.CullingMask;
        m_items.Clear();
        var ui = m_engine.Backend.Renderer;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << (r.Node.Layer & 31))) == 0) continue;
            var mesh = r.DrawnMesh;
            if (mesh == null) continue;
            var bounds = r.Bounds;
            if (!GeometryUtility.TestPlanesAABB(m_planes, bounds)) continue;
            var gpu = mesh.GetWorldMesh(world);
            if (gpu == null) continue;
            r.IsVisible = true;
            float distance = Vector3.Dot(bounds.center - eye, forward);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var (start, count) = mesh.SubMeshRange(s);
                if (count == 0) continue;
                var material = r.MaterialCount == 0 ? DefaultMaterial : r.MaterialAt(Math.Min(s, r.MaterialCount - 1)) ?? DefaultMaterial;
                if (material.IsDestroyed) material = DefaultMaterial;
                var shader = WorldShaders.Resolve(material.ShaderName);
                // Textures are uploaded (render textures made) here, before the pass: a pass binds what it draws with once.
                m_items.Add(new Item
                {
                    Renderer = r, Mesh = gpu, Material = material, Texture = Gpu(material.MainTexture, ui), Shader = shader, Queue = material.RenderQueue,
                    IndexStart = start, IndexCount = count, Sorting = r.SortingOrder, Distance = distance,
                });
                if (WorldShaders.CastsPlanarShadow(material.ShaderName) && material.GetVector("_ShadowProjDir") != Vector4.Zero)
                    m_items.Add(new Item
                    {
                        Renderer = r, Mesh = gpu, Material = material, Shader = WorldShader.PlanarShadow, Queue = WorldShaders.PlanarShadowQueue,
                        IndexStart = start, IndexCount = count, Sorting = r.SortingOrder, Distance = distance,
                    });
            }
        }
        m_items.Sort(s_itemOrder);
        pass.Lights = m_lights;
        pass.LightCount = GatherLights(eye);
        if (sun is { Shadows: not LightShadows.None } && m_items.Count > 0) DrawShadowMap(world, sun, ref pass);
        world.BeginPass(pass);
        foreach (var item in m_items)
        {
            var surface = new SurfaceParams
            {
                Shader = item.Shader, Color = SurfaceColor(item.Material, item.Shader), Texture = item.Texture,
                ReceiveShadows = item.Renderer.ReceiveShadows,
            };
            if (item.Shader == WorldShader.PlanarShadow) surface.Shadow = PlanarShadow(item.Material);
            world.DrawMesh(item.Mesh, item.IndexStart, item.IndexCount, item.Renderer.DrawMatrix, surface);
        }
        var lines = DebugLines.Current(m_engine);
        if (lines.Length > 0) world.DrawLines(lines);
        world.EndPass();
    }

    /// <summary>The enabled point and spot lights nearest the eye, into the pass's list; how many.</summary>
    int GatherLights(Vector3 eye)
    {
        int n = 0;
        foreach (var l in Light.Live(m_engine))
        {
            if (l.Type == LightType.Directional || l.Intensity <= 0) continue;
            var light = new WorldLight
            {
                Position = l.Transform.Position, Color = l.Color * l.Intensity, Range = l.Range,
                SpotDirection = l.Type == LightType.Spot ? Vector3.Normalize(l.Direction) : Vector3.Zero,
                SpotCos = l.Type == LightType.Spot ? MathF.Cos(l.SpotAngle * 0.5f * Mathf.Deg2Rad) : -1,
            };
            float d = Vector3.DistanceSquared(light.Position, eye);
            // Kept in order of distance; a farther one than all kept drops off the end.
            int at = n;
            while (at > 0 && Vector3.DistanceSquared(m_lights[at - 1].Position, eye) > d) at--;
            if (at >= MaxPointLights) continue;
            for (int i = Math.Min(n, MaxPointLights - 1); i > at; i--) m_lights[i] = m_lights[i - 1];
            m_lights[at] = light;
            if (n < MaxPointLights) n++;
        }
        return n;
    }

    /// <summary>The opaque casters among what the camera draws, from the light's side into the shadow map, with an
    /// orthographic view around the bounds of everything the camera draws.</summary>
    void DrawShadowMap(IWorldRenderer world, Light sun, ref PassParams pass)
    {
        var box = m_items[0].Renderer.Bounds;
        foreach (var item in m_items) box.Encapsulate(item.Renderer.Bounds);
        float radius = Math.Max(0.5f, box.extents.Length());
        var dir = Vector3.Normalize(sun.Direction);
        // Back far enough that casters just outside the box still land in front of the near plane.
        float back = radius * 3;
        var turn = Matrix4x4.CreateFromQuaternion(QuaternionUtil.LookRotation(dir, new Vector3(0, 1, 0)));
        var place = turn * Matrix4x4.CreateTranslation(box.center - dir * back);
        Matrix4x4.Invert(place, out var view);
        view *= Matrix4x4.CreateScale(1, 1, -1);
        var projection = Matrix4x4.CreateOrthographic(2 * radius, 2 * radius, 0.05f, back + radius * 2);
        m_shadowMap ??= world.CreateShadowTarget(ShadowMapSize);
        world.BeginPass(new PassParams
        {
            Target = m_shadowMap, Viewport = new RectInt(0, 0, ShadowMapSize, ShadowMapSize), Clear = ClearKind.ColorAndDepth,
            ClearColor = Color.White, View = view, Projection = projection,
        });
        var caster = new SurfaceParams { Shader = WorldShader.Unlit, Color = Color.Black };
        foreach (var item in m_items)
            if (item.Queue < 2500 && item.Shader != WorldShader.PlanarShadow && item.Renderer.ShadowCastingMode == ShadowCastingMode.On)
                world.DrawMesh(item.Mesh, item.IndexStart, item.IndexCount, item.Renderer.DrawMatrix, caster);
        world.EndPass();
        pass.ShadowMap = m_shadowMap;
        pass.ShadowView = view;
        pass.ShadowProjection = projection;
        pass.ShadowFilter = sun.Shadows == LightShadows.Soft ? ShadowFilter.Soft : ShadowFilter.Hard;
        pass.ShadowStrength = sun.ShadowStrength;
    }

    static int CompareItems(Item a, Item b)
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        if (a.Queue >= 2500)
        {
            c = a.Sorting.CompareTo(b.Sorting);
            if (c != 0) return c;
            return b.Distance.CompareTo(a.Distance);
        }
        return a.Distance.CompareTo(b.Distance);
    }

    /// <summary>"_Color", or "_TintColor" for particle materials that have only that; a fading surface's alpha
    /// scaled by "_animation".</summary>
    static Color SurfaceColor(Material m, WorldShader shader)
    {
        var c = !m.HasColor("_Color") && m.HasColor("_TintColor") ? m.GetColor("_TintColor") : m.Color;
        if (shader == WorldShader.LitFade) c.a *= Math.Clamp(m.GetFloat("_animation"), 0, 1);
        return c;
    }

    static PlanarShadowParams PlanarShadow(Material m) => new()
    {
        Plane = m.GetVector("_ShadowPlane"),
        Direction = m.GetVector("_ShadowProjDir"),
        Center = m.GetVector("_WorldPos"),
        Fade = m.GetVector("_ShadowFadeParams"),
        Falloff = m.GetFloat("_ShadowFalloff"),
    };

    static IGpuTexture? Gpu(Texture? texture, IRenderer? ui) => texture switch
    {
        null or { IsDestroyed: true } => null,
        RenderTexture rt => rt.Target()?.ColorTexture,
        _ => ui != null ? texture.GetGpuTexture(ui) : null,
    };
}
