// `plume bench world`: 1,000 meshes of 512 triangles with one material drawn by cameras against plain Raylib-cs
// drawing the same meshes (its own mesh upload and DrawMesh with its default unlit shader, the same work as ours); the
// same meshes combined into one against drawn one by one; and CPU skinning of a 3,000-vertex character with 40 bones
// against a plain loop of the same matrix-vector products, with the managed bytes of a steady skinned frame.
using System.Diagnostics;
using System.Numerics;
using Plume.Engine;
using Raylib_cs;
using Color = Plume.Engine.Color;
using Material = Plume.Engine.Material;
using Mesh = Plume.Engine.Mesh;
using Transform = Plume.Engine.Transform;

namespace Plume.Bench;

/// <summary>
/// Times the engine's drawing and its CPU skinning, each in an engine of its own, and yields the
/// results as they are ready. Drawing needs a display: it opens the engine's window, and
/// PlainMeshes and WorldFrameParts draw in that same window, so they are made after it and released
/// before it closes. Tile and Place give all of them the same geometry and layout. Skinning runs
/// headless and poses one chain of bones for both the engine and a plain loop. The sides are timed
/// in alternating turns, so a slow spell of the machine does not fall on one alone.
/// </summary>
sealed unsafe class WorldBench : IBenchmark
{
    /// <summary>
    /// Turns is odd, so Median has a true middle value.
    /// </summary>
    const int Width = 1280, Height = 720, Grid = 16, Turns = 5, FramesPerTurn = 20;
    public const int Meshes = 1000;
    public string Name => "world";

    public IEnumerable<BenchResult> Run()
    {
        var home = Path.Combine(Path.GetTempPath(), "plume-bench-world-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        // Only the drawing half depends on a display; the skinning results are yielded either way.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine($"{Name}: drawing skipped (no DISPLAY; `./plume bench` starts Xvfb)");
        else
            foreach (var r in Drawing(home)) yield return r;
        foreach (var r in Skinning(home)) yield return r;
        Log.ConsoleEnabled = true;
    }

    /// <summary>A bumpy square of Grid × Grid quads (512 triangles, 289 vertices).</summary>
    internal static (Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles) Tile()
    {
        // Neighbouring quads share their corners, so a side of 16 quads needs 17 points.
        int n = Grid + 1;
        var v = new Vector3[n * n];
        var nr = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)Grid, w = y / (float)Grid;
                v[y * n + x] = new Vector3(u - 0.5f, w - 0.5f, 0.1f * MathF.Sin(u * 6) * MathF.Cos(w * 6));
                // The normals are flat and face the camera at negative z; they do not follow the
                // bumps.
                nr[y * n + x] = -Vector3.UnitZ;
                uv[y * n + x] = new Vector2(u, w);
            }
        var t = new List<int>();
        for (int y = 0; y < Grid; y++)
            for (int x = 0; x < Grid; x++)
            {
                // a and b are neighbours in one row, c and d the points above them. The first quad
                // has a = 0, b = 1, c = 17, d = 18 and gives triangles (0, 18, 1) and (0, 17, 18),
                // both wound the same way.
                int a = y * n + x, b = a + 1, c = a + n, d = c + 1;
                t.AddRange([a, d, b, a, c, d]);
            }
        return (v, nr, uv, t.ToArray());
    }

    /// <summary>
    /// Lays tiles out in rows of 40, centred on the origin: tile 0 is at (-19.5, -12) and tile 999
    /// at (19.5, 12), in row 24. The scale comes first, so it leaves a gap of 0.1 between tiles
    /// without moving them.
    /// </summary>
    internal static Matrix4x4 Place(int i) =>
        Matrix4x4.CreateScale(0.9f) * Matrix4x4.CreateTranslation(i % 40 - 19.5f, i / 40 - 12f, 0);

    /// <summary>
    /// The times are kept in locals and yielded only after the engine is disposed, so the caller's
    /// work between results never happens with the window open.
    /// </summary>
    IEnumerable<BenchResult> Drawing(string home)
    {
        var (vertices, normals, uv, triangles) = Tile();
        double separate, combined, plain;
        List<string> parts;
        using (var engine = new Plume.Engine.Engine(new EngineOptions { AppHome = home, WritePlayerLog = false, Width = Width, Height = Height, FrameCap = 0, VSync = false, Title = "bench world" }))
        {
            engine.RunFrame();
            var eye = new Node("Eye").AddComponent<Camera>();
            eye.Orthographic = true;
            // Half the view's height: 27 units high and, at 1280 × 720, 48 wide, which holds the
            // 40 × 25 tiles. PlainMeshes.Frame passes the full 27, so a change here must be made
            // there too.
            eye.OrthographicSize = 13.5f;
            eye.ClearFlags = CameraClearFlags.SolidColor;
            eye.Transform.Position = new Vector3(0, 0, -10);
            var material = new Material("Shared") { ShaderName = WorldShaders.Unlit, Color = new Color(0.8f, 0.6f, 0.3f, 1) };
            var mesh = new Mesh("Tile") { Vertices = vertices, Normals = normals, Uv = uv };
            mesh.Triangles = triangles;
            var nodes = new Node[Meshes];
            var entries = new CombineInstance[Meshes];
            for (int i = 0; i < Meshes; i++)
            {
                var node = nodes[i] = new Node("Tile " + i);
                var m = Place(i);
                node.Transform.LocalPosition = m.Translation;
                // Repeats the scale in Place, which the baseline uses directly; the two must stay
                // equal.
                node.Transform.LocalScale = new Vector3(0.9f);
                node.AddComponent<MeshFilter>().SharedMesh = mesh;
                node.AddComponent<MeshRenderer>().SharedMaterial = material;
                // Read after the position and scale are set, because the combined mesh takes its
                // vertices to world space through this matrix.
                entries[i] = new CombineInstance { mesh = mesh, transform = node.Transform.LocalToWorldMatrix };
            }
            var one = new Mesh("All tiles");
            one.CombineMeshes(entries);
            var all = new Node("All");
            all.AddComponent<MeshFilter>().SharedMesh = one;
            all.AddComponent<MeshRenderer>().SharedMaterial = material;
            // Hidden at first, so that the first timed turn draws only the separate tiles.
            all.SetActive(false);

            // Uploads into the graphics context of the engine's window. Declared inside the
            // engine's block, it is disposed before the engine.
            using var raw = new PlainMeshes(vertices, uv, triangles, Meshes);
            var ours = new double[Turns];
            var theirs = new double[Turns];
            var merged = new double[Turns];
            // Untimed frames let both sides finish their first-use work before the clock starts.
            for (int i = 0; i < 5; i++) { engine.RunFrame(); raw.Frame(); }
            for (int t = 0; t < Turns; t++)
            {
                ours[t] = Seconds(engine.RunFrame);
                theirs[t] = Seconds(raw.Frame);
                foreach (var n in nodes) n.SetActive(false);
                all.SetActive(true);
                // The frame after a swap of active nodes is run untimed, here and below, so the
                // cost of switching 1,000 nodes stays out of the averages.
                engine.RunFrame();
                merged[t] = Seconds(engine.RunFrame);
                all.SetActive(false);
                foreach (var n in nodes) n.SetActive(true);
                engine.RunFrame();
            }
            separate = Median(ours);
            plain = Median(theirs);
            combined = Median(merged);
            // The engine's part of every frame: the camera clears, the UI step and the present, with nothing to draw.
            foreach (var n in nodes) n.SetActive(false);
            engine.RunFrame();
            var empty = new double[Turns];
            for (int t = 0; t < Turns; t++) empty[t] = Seconds(engine.RunFrame);
            foreach (var n in nodes) n.SetActive(true);
            engine.RunFrame();
            // Rebuilds the camera's view for the probe, which draws without the engine: from z =
            // -10 towards the origin, 48 × 27 units.
            var viewProjection = Matrix4x4.CreateLookAt(eye.Transform.Position, Vector3.Zero, new Vector3(0, 1, 0))
                * Matrix4x4.CreateOrthographic(2 * eye.OrthographicSize * Width / Height, 2 * eye.OrthographicSize, 0.3f, 100f);
            var probe = new WorldFrameParts(vertices, uv, triangles, Enumerable.Range(0, Meshes).Select(Place).ToArray(), viewProjection);
            // Measure is lazy; ToList makes it draw now, while the window is open and before
            // Unload frees its buffers.
            parts = probe.Measure().ToList();
            // Index 1 puts the line just below the heading, which is the first line Measure
            // yields.
            parts.Insert(1, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"  the engine's frame with the camera and nothing to draw: {Median(empty) * 1e3:0.0}"));
            probe.Unload();
        }
        yield return new BenchResult("1,000 meshes of 512 triangles, one material: frame time vs plain Raylib-cs DrawMesh", separate * 1e3, plain * 1e3, "ms", 1.25,
            Note: "median of alternating turns of 20 frames, under Xvfb with software GL");
        // The combined time stands in the baseline's place, so the ratio is the speed-up: 40 ms
        // one by one against 10 ms combined gives 4.0 and just meets the goal.
        yield return new BenchResult("the same 1,000 meshes combined into one: frame time vs drawn one by one", separate * 1e3, combined * 1e3, "ms", 4.0,
            LowerIsBetter: false, Note: "ratio is how many times faster the combined frame is");
        foreach (var line in parts) Console.WriteLine(line);
    }

    /// <summary>
    /// Gives the mean seconds of one frame over a turn of 20, which smooths out single slow frames.
    /// </summary>
    static double Seconds(Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < FramesPerTurn; f++) frame();
        return sw.Elapsed.TotalSeconds / FramesPerTurn;
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's array as it was, and takes the third of five values. An
    /// empty array would throw.
    /// </summary>
    static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>The baseline: raylib's own meshes and default material, drawn with DrawMesh in an orthographic 3D mode.</summary>
    sealed class PlainMeshes : IDisposable
    {
        readonly Raylib_cs.Mesh m_mesh;
        readonly Raylib_cs.Material m_material;
        readonly Matrix4x4[] m_places;

        public PlainMeshes(Vector3[] vertices, Vector2[] uv, int[] triangles, int count)
        {
            m_mesh = PlainRaylibMesh.Upload(vertices, uv, triangles);
            m_material = Raylib.LoadMaterialDefault();
            m_places = new Matrix4x4[count];
            // raylib takes matrices transposed against System.Numerics.
            for (int i = 0; i < count; i++) m_places[i] = Matrix4x4.Transpose(Place(i));
        }

        /// <summary>
        /// Must show what the engine's camera shows, or the two sides would fill different numbers
        /// of pixels: same eye, same 27-unit height, same tiles.
        /// </summary>
        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
            var cam = new Camera3D(new Vector3(0, 0, -10), Vector3.Zero, new Vector3(0, 1, 0), 27f, CameraProjection.Orthographic);
            Raylib.BeginMode3D(cam);
            // With culling off, the tiles are drawn whichever way their triangles wind.
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < m_places.Length; i++) Raylib.DrawMesh(m_mesh, m_material, m_places[i]);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose() => Raylib.UnloadMesh(m_mesh);
    }

    const int SkinVertices = 3000, Bones = 40;

    IEnumerable<BenchResult> Skinning(string home)
    {
        using var engine = new Plume.Engine.Engine(new EngineOptions { Headless = true, AppHome = home + "-headless", WritePlayerLog = false });
        var root = new Node("Rig");
        var bones = new Transform[Bones];
        for (int b = 0; b < Bones; b++)
        {
            var node = new Node("Bone " + b);
            // Each bone hangs from the one before, so a turn of one carries all those after it,
            // and their world matrices must be worked out down the chain.
            node.SetParent(b == 0 ? root : bones[b - 1].Node, false);
            node.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            bones[b] = node.Transform;
        }
        var vertices = new Vector3[SkinVertices];
        var normals = new Vector3[SkinVertices];
        var weights = new BoneWeight[SkinVertices];
        for (int i = 0; i < SkinVertices; i++)
        {
            float a = i * 0.37f;
            // The vertices wind up a cylinder of radius 0.3 from height 0 to almost 4, alongside
            // the bones, which stand 0.1 apart up to 4.
            vertices[i] = new Vector3(MathF.Cos(a) * 0.3f, i * 4f / SkinVertices, MathF.Sin(a) * 0.3f);
            normals[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)));
            // Integer division gives 75 vertices to a bone: vertex 150 gets bones 2 and 3. The
            // last 75 get bone 39 twice through the clamp, and their weights still add up to 1.
            int b0 = Math.Min(Bones - 1, i * Bones / SkinVertices), b1 = Math.Min(Bones - 1, b0 + 1);
            weights[i] = new BoneWeight { boneIndex0 = b0, weight0 = 0.6f, boneIndex1 = b1, weight1 = 0.4f };
        }
        var poses = new Matrix4x4[Bones];
        // Takes a mesh-space point into the bone's own space at rest. It has to be read before the
        // first Pose, while the bones are unturned.
        for (int b = 0; b < Bones; b++) poses[b] = root.Transform.LocalToWorldMatrix * bones[b].WorldToLocalMatrix;
        var mesh = new Mesh("Character") { Vertices = vertices, Normals = normals, BoneWeights = weights, Bindposes = poses };
        var tris = new int[(SkinVertices - 2) * 3];
        // Three successive vertices make a triangle, as in a strip, so 3,000 vertices give 2,998
        // triangles.
        for (int i = 0; i < SkinVertices - 2; i++) { tris[i * 3] = i; tris[i * 3 + 1] = i + 1; tris[i * 3 + 2] = i + 2; }
        mesh.Triangles = tris;
        var smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = mesh;
        smr.Bones = bones;
        new Node("Eye").AddComponent<Camera>().Transform.Position = new Vector3(0, 2, -10);
        int frame = 0;
        void Pose()
        {
            // The angle goes from 0 to 0.99 radians and starts again, changing with every call, so
            // no frame can reuse the pose before it. Both sides call Pose and so both pay for it.
            float angle = 0.01f * (frame++ % 100);
            for (int b = 1; b < Bones; b++) bones[b].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
        void Skinned() { Pose(); engine.RunFrame(); }
        // The same products on the same data in a plain loop: every vertex and normal by its two weighted bones.
        var boneMatrices = new Matrix4x4[Bones];
        var outPositions = new Vector3[SkinVertices];
        var outNormals = new Vector3[SkinVertices];
        void Plain()
        {
            Pose();
            // Rest pose to bone space, then to the world as posed now; the order matters because
            // System.Numerics multiplies row vectors from the left.
            for (int b = 0; b < Bones; b++) boneMatrices[b] = poses[b] * bones[b].LocalToWorldMatrix;
            for (int i = 0; i < SkinVertices; i++)
            {
                var w = weights[i];
                outPositions[i] = Vector3.Transform(vertices[i], boneMatrices[w.boneIndex0]) * w.weight0 + Vector3.Transform(vertices[i], boneMatrices[w.boneIndex1]) * w.weight1;
                // TransformNormal leaves out the translation, which must not move a direction.
                outNormals[i] = Vector3.TransformNormal(normals[i], boneMatrices[w.boneIndex0]) * w.weight0 + Vector3.TransformNormal(normals[i], boneMatrices[w.boneIndex1]) * w.weight1;
            }
        }
        for (int i = 0; i < 50; i++) { Skinned(); Plain(); }
        const int frames = 200;
        var best = Measure.BestInTurns(7, () => { for (int f = 0; f < frames; f++) Skinned(); }, () => { for (int f = 0; f < frames; f++) Plain(); });
        // Counted apart from the timing, over 100 frames, which is why the result divides by 100.
        long bytes = Measure.AllocatedBytes(() => { for (int f = 0; f < 100; f++) Skinned(); });
        // Seconds for 200 frames become microseconds for one: 0.1 s would read as 500.
        yield return new BenchResult("skinning 3,000 vertices with 40 bones per frame (headless frame) vs a plain loop of the same products",
            best[0] / frames * 1e6, best[1] / frames * 1e6, "us", 2.0, Note: "the frame includes the engine's own per-frame work and the bounds");
        yield return new BenchResult("managed bytes per steady skinned frame", bytes / 100.0 + 1, 1, "bytes (+1)", 1.0, Note: "0 allocations gives a ratio of 1");
    }
}
