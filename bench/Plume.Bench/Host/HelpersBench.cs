// `plume bench helpers`: the rendering helpers. 500 static meshes under 4 shaders merged by CombineTransformMesh and
// drawn for one frame, against building the same four combined meshes with plain array copies and drawing them; the
// frame after merging against the frame before; and four model views updating every frame against four bare
// render-texture passes of the same model in plain Raylib-cs. The window is a quarter of the default one: under
// software GL a camera's clear and the swap of a 1280 x 720 frame cost some 13 ms that no merging changes.
using System.Diagnostics;
using System.Numerics;
using Plume.Engine;
using Plume.Host;
using Raylib_cs;
using Color = Plume.Engine.Color;
using Material = Plume.Engine.Material;
using Mesh = Plume.Engine.Mesh;

namespace Plume.Bench;

/// <summary>
/// Two measurements share one engine: Run starts it in a temporary home folder, yields the results
/// of Merging, then those of ModelViews if there is a window. Merging builds one scene and passes
/// it back and forth between closures, so their order matters: Reset restores the sources,
/// OffForPlain hides them for the baseline, and only then is Ours or Plain timed. ModelViews times
/// the engine's frames against PlainPasses, which draws the same mesh through Raylib in the
/// engine's own window. The methods are lazy iterators, so work happens as the caller asks for
/// results, and the engine lives until the last one is taken.
/// </summary>
sealed unsafe class HelpersBench : IBenchmark
{
    const int Width = 640, Height = 360, Meshes = 500, Turns = 11;
    static readonly string[] Shaders = [WorldShaders.Unlit, "Unlit/Color", WorldShaders.Lit, "Unlit/Transparent"];
    public string Name => "helpers";

    public IEnumerable<BenchResult> Run()
    {
        // The process id in the name keeps two runs at once from sharing, and later deleting, one
        // folder.
        var home = Path.Combine(Path.GetTempPath(), "plume-bench-helpers-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!window) Console.WriteLine($"{Name}: no DISPLAY, so frames are headless and the model views are skipped (`./plume bench` starts Xvfb)");
        var options = new EngineOptions { AppHome = home, WritePlayerLog = false, Width = Width, Height = Height, FrameCap = 0, VSync = false, Headless = !window, Title = "bench helpers" };
        // The block closes before the folder is deleted, so the engine is disposed while its home
        // still exists.
        using (var engine = new Plume.Engine.Engine(options))
        {
            foreach (var r in Merging(engine, window)) yield return r;
            if (window) foreach (var r in ModelViews(engine)) yield return r;
        }
        Log.ConsoleEnabled = true;
        try { Directory.Delete(home, true); } catch (IOException) { }
    }

    IEnumerable<BenchResult> Merging(Plume.Engine.Engine engine, bool window)
    {
        engine.RunFrame();
        var eye = new Node("Eye").AddComponent<Camera>();
        eye.Orthographic = true;
        eye.OrthographicSize = 12;
        eye.ClearFlags = CameraClearFlags.SolidColor;
        eye.Transform.Position = new Vector3(0, 0, -20);
        var sun = new Node("Sun").AddComponent<Light>();
        sun.Transform.Rotation = QuaternionUtil.Euler(40, -30, 0);
        var scene = new Node("Scene");
        var cube = MeshShapes.Cube(0.6f);
        var texture = new Texture(16, 16) { Name = "checker" };
        var materials = Shaders.Select(s => new Material(s) { ShaderName = s, MainTexture = texture, Color = new Color(0.8f, 0.7f, 0.5f, 0.9f) }).ToArray();
        var sources = new Node[Meshes];
        for (int i = 0; i < Meshes; i++)
        {
            var node = sources[i] = new Node("Static " + i);
            node.SetParent(scene, false);
            // Lays the sources out 25 to a row, x from -12 to 12 and y from -10 to 9. Source 499
            // lands at x = 24 - 12 = 12, y = 19 - 10 = 9, z = 2 * 0.3 = 0.6.
            node.Transform.Position = new Vector3(i % 25 - 12f, i / 25 - 10f, (i % 7) * 0.3f);
            node.Transform.LocalRotation = QuaternionUtil.Euler(i * 7 % 90, i * 13 % 90, 0);
            node.AddComponent<MeshFilter>().SharedMesh = cube;
            // Shader s gets sources s, s + 4, s + 8 and so on, 125 each. Plain steps through the
            // sources by the same rule, so change both together.
            node.AddComponent<MeshRenderer>().SharedMaterial = materials[i % Shaders.Length];
        }
        // Kept outside the scene node, because Reset takes each child of the scene past the first
        // 500 for a merged mesh.
        var tools = new Node("Tools").AddComponent<CombineMeshAndMaterials>();

        // The plain program: per shader, every source's vertices and normals placed by its matrix into one array,
        // uvs copied and indices shifted, set on a mesh of one of four ready nodes, then the same one frame.
        var cubeVertices = cube.Vertices;
        var cubeNormals = cube.Normals;
        var cubeUv = cube.Uv;
        var cubeTriangles = cube.Triangles;
        var plainMeshes = new Mesh[Shaders.Length];
        var plainNodes = new Node[Shaders.Length];
        for (int s = 0; s < Shaders.Length; s++)
        {
            plainNodes[s] = new Node("Plain " + Shaders[s]);
            plainNodes[s].AddComponent<MeshFilter>().SharedMesh = plainMeshes[s] = new Mesh("Plain " + s);
            plainNodes[s].AddComponent<MeshRenderer>().SharedMaterial = materials[s];
            plainNodes[s].SetActive(false);
        }
        // Read once, before timing, so the baseline doesn't pay for computing matrices. The
        // sources must not move after this.
        var matrices = sources.Select(n => n.Transform.LocalToWorldMatrix).ToArray();
        void Plain()
        {
            for (int s = 0; s < Shaders.Length; s++)
            {
                // Rounds up, so a shader with a leftover source still gets room for it: s = 0
                // gives 503 / 4 = 125 and s = 3 gives 500 / 4 = 125. n is the vertex count of one
                // cube.
                int count = (Meshes - s + Shaders.Length - 1) / Shaders.Length, n = cubeVertices.Length;
                var vertices = new Vector3[count * n];
                var normals = new Vector3[count * n];
                var uv = new Vector2[count * n];
                var triangles = new int[count * cubeTriangles.Length];
                int k = 0;
                // i is the source's index in the scene, k its slot in the merged arrays; slot k
                // owns vertices k * n up to (k + 1) * n - 1.
                for (int i = s; i < Meshes; i += Shaders.Length, k++)
                {
                    var m = matrices[i];
                    for (int v = 0; v < n; v++)
                    {
                        vertices[k * n + v] = Vector3.Transform(cubeVertices[v], m);
                        // TransformNormal leaves out the translation. The sources are only moved
                        // and turned, not stretched, so the plain matrix serves for normals too.
                        normals[k * n + v] = Vector3.Normalize(Vector3.TransformNormal(cubeNormals[v], m));
                    }
                    Array.Copy(cubeUv, 0, uv, k * n, n);
                    // The cube's indices count from 0, so each copy is shifted to its own slot:
                    // index 5 in slot 2 becomes 5 + 2n.
                    for (int t = 0; t < cubeTriangles.Length; t++) triangles[k * cubeTriangles.Length + t] = cubeTriangles[t] + k * n;
                }
                var mesh = plainMeshes[s];
                mesh.Clear();
                mesh.Vertices = vertices;
                mesh.Normals = normals;
                mesh.Uv = uv;
                mesh.Triangles = triangles;
            }
            // Switching the nodes on is part of the timed work; hiding the sources is not, as
            // OffForPlain has run before the clock starts.
            foreach (var p in plainNodes) p.SetActive(true);
            engine.RunFrame();
        }
        void Ours()
        {
            tools.CombineTransformMesh(scene.Transform);
            engine.RunFrame();
        }
        // Back to the scene as built: the sources on, merged and plain nodes gone or off.
        void Reset()
        {
            foreach (var p in plainNodes) p.SetActive(false);
            // Merged nodes come after the 500 sources in child order. Counting down keeps the
            // remaining indices valid while children are removed.
            for (int c = scene.ChildCount - 1; c >= Meshes; c--)
            {
                var merged = scene.GetChild(c);
                // The mesh is reached through the node's filter, so it has to be destroyed before
                // the node.
                EngineObject.DestroyImmediate(merged.GetComponent<MeshFilter>()!.SharedMesh);
                EngineObject.DestroyImmediate(merged);
            }
            foreach (var n in sources) n.SetActive(true);
        }
        // Without this the baseline's frame would draw the 500 sources as well as the four
        // combined meshes.
        void OffForPlain() { foreach (var n in sources) n.SetActive(false); }

        // Three untimed rounds of both sides, so that first-run costs such as JIT compilation stay
        // out of the figures.
        for (int i = 0; i < 3; i++) { Reset(); engine.RunFrame(); Ours(); Reset(); OffForPlain(); Plain(); }
        var ours = new double[Turns];
        var plain = new double[Turns];
        var before = new double[Turns];
        var after = new double[Turns];
        for (int t = 0; t < Turns; t++)
        {
            Reset();
            // An untimed frame takes up the cost of switching nodes back on, so that the "before"
            // runs measure a settled scene.
            engine.RunFrame();
            before[t] = FrameSeconds(engine, 10);
            ours[t] = Seconds(Ours);
            // Has to follow Ours directly: the merged scene is still in place, and the next Reset
            // takes it apart.
            after[t] = FrameSeconds(engine, 10);
            Reset();
            OffForPlain();
            plain[t] = Seconds(Plain);
        }
        int drawsAfter = WorldDrawing.For(engine).DrawCalls;
        Reset();
        engine.RunFrame();
        int drawsBefore = WorldDrawing.For(engine).DrawCalls;
        string kind = window ? "under Xvfb with software GL" : "headless";
        yield return new BenchResult("500 static meshes of 4 shaders: CombineTransformMesh then one frame vs the same 4 meshes built by plain array copies then one frame",
            Min(ours) * 1e3, Min(plain) * 1e3, "ms", 2.0, Note: $"best of {Turns} alternating turns, {kind}");
        // The "before" time goes first and higher is better, so 20 ms before and 5 ms after would
        // read as 4 times faster.
        yield return new BenchResult($"the frame after merging vs before ({drawsBefore} draws before, {drawsAfter} after)", Median(before) * 1e3, Median(after) * 1e3, "ms", 4.0,
            LowerIsBetter: false, Note: $"ratio is how many times faster the merged frame is; median of 10-frame runs in a {Width} x {Height} window");
        // ModelViews runs next on the same engine, so the scene, its camera and its light must not
        // be left to draw. The plain nodes remain, but Reset has switched them off.
        EngineObject.DestroyImmediate(scene);
        EngineObject.DestroyImmediate(eye.Node);
        EngineObject.DestroyImmediate(sun.Node);
    }

    const int Views = 4, ViewFrames = 60;

    IEnumerable<BenchResult> ModelViews(Plume.Engine.Engine engine)
    {
        engine.RunFrame();
        var template = Framed();
        var mgr = new Render3DModelInUIMgr();
        for (int i = 0; i < Views; i++) mgr.GetModelInUIInfo("view " + i, template);
        // Framed returns its root switched off, so the search must include inactive nodes or it
        // would find nothing.
        var mesh = template.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;
        // Disposed when this iterator ends, which is before Run disposes the engine, so the
        // window's GL context is still there for the unloading.
        using var plain = new PlainPasses(mesh.SharedMesh!, mesh.Transform.LocalToWorldMatrix, Views);
        void Ours() { for (int f = 0; f < ViewFrames; f++) engine.RunFrame(); }
        void Bare() { for (int f = 0; f < ViewFrames; f++) plain.Frame(); }
        var best = Measure.BestInTurns(Turns, Ours, Bare);
        // Results come in the order the actions were passed: 0 is the engine, 1 the bare passes.
        // Each covers 60 frames, hence the division, and 1e3 turns seconds into milliseconds.
        yield return new BenchResult("4 model views of the animated character updating every frame vs 4 bare render-texture passes of its mesh in plain Raylib-cs",
            best[0] / ViewFrames * 1e3, best[1] / ViewFrames * 1e3, "ms", 1.3,
            Note: "the bare passes upload the mesh's vertices each pass as skinning would and draw it with raylib's default shader");
        mgr.Clear();
    }

    /// <summary>The test character with its animator, scaled into a view's one-unit square two units in front, unlit
    /// like the baseline's default shader.</summary>
    static Node Framed()
    {
        var root = new Node("Bench model");
        var body = WorldCharacter.Build("Bench body", new Material("Bench body") { ShaderName = WorldShaders.Unlit });
        body.SetParent(root, false);
        body.Transform.LocalPosition = new Vector3(0, -0.45f, 2);
        body.Transform.LocalScale = new Vector3(0.36f);
        body.AddComponent<Animator>().Controller = WorldCharacter.Controller();
        // Off, so that the template itself is not drawn in the main window's frames.
        root.SetActive(false);
        return root;
    }

    /// <summary>The baseline: four 256 × 256 render textures, each cleared and drawn with the model's mesh by an
    /// orthographic camera of the views' size, then an empty window frame.</summary>
    sealed class PlainPasses : IDisposable
    {
        readonly Raylib_cs.Mesh m_mesh;
        readonly Raylib_cs.Material m_material;
        readonly RenderTexture2D[] m_targets;
        /// <summary>
        /// x, y, z of each vertex in a row, the flat layout raylib's position buffer takes; vertex
        /// i starts at i * 3.
        /// </summary>
        readonly float[] m_positions;
        readonly Matrix4x4 m_place;

        /// <summary>
        /// Needs an open window, since the mesh, material and render textures are created in its GL
        /// context.
        /// </summary>
        public PlainPasses(Mesh source, Matrix4x4 place, int count)
        {
            var vertices = source.Vertices;
            var triangles = source.Triangles;
            m_positions = new float[vertices.Length * 3];
            for (int i = 0; i < vertices.Length; i++)
            {
                m_positions[i * 3] = vertices[i].X;
                m_positions[i * 3 + 1] = vertices[i].Y;
                m_positions[i * 3 + 2] = vertices[i].Z;
            }
            m_mesh = PlainRaylibMesh.Upload(vertices, null, triangles, dynamic: true);
            m_material = Raylib.LoadMaterialDefault();
            // raylib takes matrices transposed against System.Numerics.
            m_place = Matrix4x4.Transpose(place);
            m_targets = new RenderTexture2D[count];
            for (int i = 0; i < count; i++) m_targets[i] = Raylib.LoadRenderTexture(256, 256);
        }

        public void Frame()
        {
            // Looks from the origin along +z. For an orthographic camera the 1f is the height of
            // the view in world units, so one unit fills the 256 pixels of a target.
            var cam = new Camera3D(Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 1, 0), 1f, CameraProjection.Orthographic);
            foreach (var target in m_targets)
            {
                // Buffer 0 holds the positions. The size is in bytes, 4 per float: 100 vertices
                // make 300 floats, or 1200 bytes. The array is pinned only for the call.
                fixed (float* p = m_positions) Raylib.UpdateMeshBuffer(m_mesh, 0, p, m_positions.Length * 4, 0);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                Raylib.BeginMode3D(cam);
                Raylib.DrawMesh(m_mesh, m_material, m_place);
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
            }
            // EndDrawing swaps the window's buffers, so the bare side pays for a swap each frame
            // too.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var t in m_targets) Raylib.UnloadRenderTexture(t);
            Raylib.UnloadMesh(m_mesh);
        }
    }

    static double Seconds(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Mean seconds per frame over one unbroken run; frames must be above zero.
    /// </summary>
    static double FrameSeconds(Plume.Engine.Engine engine, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) engine.RunFrame();
        return sw.Elapsed.TotalSeconds / frames;
    }

    static double Min(double[] values) => values.Min();

    static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        // With the 11 turns used here this is index 5, the true middle. An even count would give
        // the upper of the two middle values.
        return sorted[sorted.Length / 2];
    }
}
