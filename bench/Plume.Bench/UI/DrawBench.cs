// `plume bench draw`: N moving 64x64 images and N moving short texts at 1280x720, the toolkit (a game whose Lua
// script moves its rect nodes through the bindings) against the limit of this machine: a plain Raylib-cs program
// writing the same quads with a plain loop into one dynamic vertex buffer and drawing them with one indexed call per
// texture. Both sides share one uncapped window and take turns; figures are medians of the turns.
using System.Diagnostics;
using System.Runtime.InteropServices;
using Plume.Engine;
using Plume.Lua;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Plume.Bench;

/// <summary>
/// Times moving and static rects drawn by the engine and by PlainDraw in the same window, then
/// times a single text change in a headless engine. Run opens the window, and for each scene
/// Measure builds the Lua canvas, prepares PlainDraw with the same counts, and lets the two sides
/// take turns. Position, Label and the colour formula in PlainDraw.Write repeat what the Lua script
/// computes, so a change to one side must be made on the other or the comparison stops being like
/// for like. PlainDraw needs the engine's window open for its whole life.
/// </summary>
sealed unsafe class DrawBench : IBenchmark
{
    const int Width = 1280, Height = 720, ImageSize = 64, FontSize = 14, Turns = 5;
    public string Name => "draw";

    enum Content { Both, Images, Texts }

    /// <summary>
    /// A scene of Both holds N images and N texts, so it has twice as many rects as a scene of one
    /// kind with the same N.
    /// </summary>
    readonly record struct Scene(int N, Content Content, bool Moving)
    {
        public int Images => Content == Content.Texts ? 0 : N;
        public int Texts => Content == Content.Images ? 0 : N;
        public override string ToString() => $"{N:N0} {(Content == Content.Texts ? "" : "images")}{(Content == Content.Both ? " + " : "")}{(Content == Content.Images ? "" : "texts")}, {(Moving ? "moving" : "static")}";
        /// <summary>Frames per turn: fewer for big scenes, so every turn takes a similar time.</summary>
        public int Frames => Math.Clamp(400_000 / Math.Max(1, Images + Texts * 2), 8, 120);
    }

    /// <summary>
    /// Indexes wrap at 10,000 to keep four digits, so each label has nine characters and item 10000
    /// reads "Item 0000" again.
    /// </summary>
    static string Label(int i) => $"Item {i % 10000:D4}";

    // The same motion on both sides: each rect starts somewhere and drifts, wrapping at the screen's edges.
    internal static float Start(int i, int axis) => (i * (axis == 0 ? 7919 : 104729) % 1000) / 1000f;
    /// <summary>
    /// Whole pixels per frame, from 1 to 5; item 1 moves 2 across and 3 down.
    /// </summary>
    internal static float Speed(int i, int axis) => 1f + (i * (axis == 0 ? 31 : 57) % 5);

    /// <summary>
    /// The modulus is the screen less one image, so an image never crosses an edge. Item 1 starts
    /// at x = 0.919 * 1216 = 1117.5; by frame 50 it has moved 100, and 1217.5 wraps to 1.5.
    /// </summary>
    internal static (float X, float Y) Position(int i, int frame)
    {
        float x = (Start(i, 0) * (Width - ImageSize) + frame * Speed(i, 0)) % (Width - ImageSize);
        float y = (Start(i, 1) * (Height - ImageSize) + frame * Speed(i, 1)) % (Height - ImageSize);
        return (x, y);
    }

    // The toolkit side's script: builds the canvas and, when moving, places every rect node each frame.
    const string Script = """
        local images, texts, moving, W, H, S, sprite = ...
        local floor = math.floor
        local canvas = Node.NewRect("Canvas")
        canvas:AddComponent(Canvas)
        local function layer(name)
          local node = Node.NewRect(name, canvas)
          node.transform.anchorMin = Vector2(0, 0)
          node.transform.anchorMax = Vector2(1, 1)
          node.transform.sizeDelta = Vector2(0, 0)
          return node
        end
        local rects, n = {}, 0
        local function start(i, axis) return ((i * (axis == 0 and 7919 or 104729)) % 1000) / 1000 end
        local function speed(i, axis) return 1 + (i * (axis == 0 and 31 or 57)) % 5 end
        local function add(parent, i)
          local node = Node.NewRect("R", parent)
          local rt = node.transform
          rt.anchorMin = Vector2(0, 1)
          rt.anchorMax = Vector2(0, 1)
          rt.pivot = Vector2(0, 1)
          rt.sizeDelta = Vector2(S, S)
          n = n + 1
          rects[n] = { rt = rt, i = i }
          return node
        end
        local lower, upper = layer("Images"), layer("Texts")
        for i = 0, images - 1 do
          local img = add(lower, i):AddComponent(Image)
          img.sprite = sprite
          img.color = Color(0.3 + (i % 7) * 0.1, 0.4, 0.7, 1)
        end
        for i = 0, texts - 1 do
          local t = add(upper, i):AddComponent(Text)
          t.fontSize = 14
          t.horizontalOverflow = HorizontalWrapMode.Overflow
          t.verticalOverflow = VerticalWrapMode.Overflow
          t.text = string.format("Item %04d", i % 10000)
        end
        local frame = 0
        local function place()
          local w, h = W - S, H - S
          for k = 1, n do
            local r = rects[k]
            local i = r.i
            local x = (start(i, 0) * w + frame * speed(i, 0)) % w
            local y = (start(i, 1) * h + frame * speed(i, 1)) % h
            r.rt.anchoredPosition = Vector2(x, -y)
          end
          frame = frame + 1
        end
        place()
        if moving then UpdateBeat:Add(place) end
        """;

    /// <summary>
    /// Results are yielded as they are measured, so the engine and its window stay open between the
    /// caller's steps through the scenes.
    /// </summary>
    public IEnumerable<BenchResult> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine($"{Name}: skipped (no DISPLAY; `./plume bench` starts Xvfb)");
            yield break;
        }
        // The process id keeps runs going on at the same time out of each other's home.
        var home = Path.Combine(Path.GetTempPath(), "plume-bench-draw-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        var movingFrameTime = new Dictionary<int, double>();
        // No frame cap and no vsync: either would hold both sides to the same rate and hide the
        // difference.
        using (var engine = new Plume.Engine.Engine(new EngineOptions
        {
            AppHome = home, WritePlayerLog = false, Width = Width, Height = Height, FrameCap = 0, VSync = false, Title = "bench draw",
        }))
        {
            engine.RunFrame();   // the window is open from here on
            // Declared inside the engine's block so it is disposed first, while the GL context its
            // buffers and textures belong to still exists.
            using var plain = new PlainDraw();
            foreach (int n in Sizes)
                foreach (var scene in new[] { new Scene(n, Content.Both, true), new Scene(n, Content.Both, false), new Scene(n, Content.Images, true), new Scene(n, Content.Texts, true) })
                {
                    var (ours, baseline) = Measure(engine, plain, scene);
                    // Inverts frames per second into seconds per frame, for the growth check after
                    // the loop.
                    if (scene.Content == Content.Both && scene.Moving) movingFrameTime[n] = 1 / ours;
                    yield return new BenchResult($"{scene}: frames per second, toolkit vs plain Raylib-cs buffers", ours, baseline, "fps",
                        scene.Moving ? 0.8 : 0.9, LowerIsBetter: false, Note: "median of alternating turns, under Xvfb with software GL");
                }
        }
        // Reads both sizes by key, so 5,000 and 20,000 have to stay in Sizes.
        yield return new BenchResult("moving frame time, 20,000 vs 5,000 images + texts", movingFrameTime[20_000] * 1e3, movingFrameTime[5_000] * 1e3,
            "ms", 4.5, Note: "4x the content; linear growth stays within 4.5x");
        // Runs after the windowed engine is disposed, because it creates an engine of its own.
        yield return OneTextChange(home);
        Log.ConsoleEnabled = true;
    }

    /// <summary>
    /// The largest index, 19,999, times 104729 in Start gives 2,094,475,271, which still fits an
    /// int; indexes above 20,505 would overflow there.
    /// </summary>
    static readonly int[] Sizes = { 1_000, 5_000, 20_000 };

    /// <summary>Median frames per second of both sides over alternating turns.</summary>
    static (double Ours, double Baseline) Measure(Plume.Engine.Engine engine, PlainDraw plain, Scene scene)
    {
        var sprite = UiScreens.WhiteSprite();
        var holder = new Node("Bench");
        using var runtime = LuaRuntime.Create(new LuaRuntimeSetup
        {
            Source = new FileModuleSource(Path.Combine(Path.GetTempPath(), "?.lua")),
            Bindings = Plume.Player.LuaBindings.All,
            Node = holder,
        });
        // Wrapping the script in a function lets its opening "..." receive the arguments of the
        // call below; running the chunk returns that function as its first result.
        var build = (LuaFunction)runtime.State.DoString("return function(...) " + Script + " end", "=draw bench")[0]!;
        build.Call(scene.Images, scene.Texts, scene.Moving, (double)Width, (double)Height, (double)ImageSize, sprite);
        for (int i = 0; i < 5; i++) engine.RunFrame();   // glyphs rasterised, batches built, past the JIT's first tiers
        plain.Prepare(scene.Images, scene.Texts, Label, FontSize, scene.Moving);
        // Warms the plain side as well, so neither side's first timed turn pays for setup.
        for (int i = 0; i < 5; i++) plain.Frame();

        var ours = new double[Turns];
        var baseline = new double[Turns];
        int frames = scene.Frames;
        // Alternating short turns spreads a slow spell of the machine over both sides, and the
        // median then drops the odd bad turn.
        for (int t = 0; t < Turns; t++)
        {
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++) engine.RunFrame();
            ours[t] = frames / sw.Elapsed.TotalSeconds;
            sw.Restart();
            for (int f = 0; f < frames; f++) plain.Frame();
            baseline[t] = frames / sw.Elapsed.TotalSeconds;
        }
        // The function goes before the runtime it came from, and the canvas before the runtime
        // whose script moves its nodes.
        build.Dispose();
        // The script does not return its canvas, so it is found by the name the script gave it.
        EngineObject.DestroyImmediate(Node.FindByName("Canvas")!);
        runtime.Dispose();
        EngineObject.DestroyImmediate(holder);
        // An untimed frame after the teardown keeps any work it leaves out of the next scene's
        // figures.
        engine.RunFrame();
        return (Median(ours), Median(baseline));
    }

    /// <summary>
    /// Sorts a copy, leaving the turns in order. Five values give index 2, the true middle; an even
    /// count would give the upper of the two middle values, and an empty array throws.
    /// </summary>
    static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>One text changing per frame among 2,000 texts and 2,000 images, against every graphic rebuilt (headless).</summary>
    static BenchResult OneTextChange(string home)
    {
        using var engine = new Plume.Engine.Engine(new EngineOptions { Headless = true, AppHome = home + "-headless", WritePlayerLog = false, Width = 1920, Height = 1080 });
        ((HeadlessBackend)engine.Backend).Renderer = new CountingRenderer();
        // Twelve columns of 160 fill the 1920 width; 2,000 cells make 167 rows of 20, or 3,340 in
        // height, so many lie below the screen.
        var (_, graphics) = UiScreens.Grid(2000, i => $"Item {i:D4} 物品名称 ok{i % 10}", 160, 20, 12, 12);
        engine.RunFrame();
        void FullRebuild()
        {
            foreach (var g in graphics) g.SetAllDirty();
            engine.RunFrame();
        }
        // Grid adds each cell's image and then its text, so index 1 is the first cell's text.
        var changing = (Text)graphics[1];
        int tick = 0;
        void OneText()
        {
            // The counter gives a different string each frame; assigning an equal one might leave
            // nothing to rebuild.
            changing.text = $"Item {tick++ % 10000:D4} 物品名称 ok1";
            engine.RunFrame();
        }
        for (int i = 0; i < 20; i++) { FullRebuild(); OneText(); }
        // A turn of the second action is 20 frames, hence the division by 20 below; results come
        // back in the order the actions are passed.
        var best = Plume.Bench.Measure.BestInTurns(7, FullRebuild, () => { for (int f = 0; f < 20; f++) OneText(); });
        return new BenchResult("one text changing per frame among 2,000 texts + 2,000 images vs full rebuild", best[1] / 20 * 1e3, best[0] * 1e3, "ms", 0.05,
            Note: "the text lays out again and rewrites its own batch; the image batch is not touched");
    }
}

/// <summary>
/// The baseline: what a plain Raylib-cs program does to draw the same rects. Quads (4 vertices, 6 indices) of the
/// images and of the texts' glyphs, from a glyph table built once, written with a plain loop into one dynamic vertex
/// buffer per texture and drawn with one indexed call per texture; static scenes are written once.
/// </summary>
sealed unsafe class PlainDraw : IDisposable
{
    /// <summary>
    /// Four floats and a uint make 20 bytes with no padding. The attribute offsets 0, 8 and 16 in
    /// Allocate depend on this order.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    const int GlTriangles = 0x0004, GlUnsignedInt = 0x1405, GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    /// <summary>
    /// Called directly to draw with 32-bit indices: 20,000 images need 80,000 vertices, more than a
    /// 16-bit index can address.
    /// </summary>
    [DllImport("libGL.so.1")]
    static extern void glDrawElements(int mode, int count, int type, nint indices);

    sealed class Buffer
    {
        /// <summary>
        /// A zero Vao means nothing has been allocated yet, which Allocate and Dispose both test.
        /// </summary>
        public uint Vao, Vbo, Ebo;
        public Vertex[] Vertices = Array.Empty<Vertex>();
        public int Quads;
    }

    readonly Buffer m_images = new(), m_glyphs = new();
    Texture2D m_white;
    RlFont m_font;
    /// <summary>
    /// Zero until a font is loaded, so the first Prepare loads one.
    /// </summary>
    int m_fontSize;
    int m_imageCount, m_textCount, m_frame;
    bool m_moving;
    // Per text: glyph table entries of its characters; the table maps a character to its atlas rect and offsets.
    int[][] m_textGlyphs = Array.Empty<int[]>();
    Rectangle[] m_glyphRects = Array.Empty<Rectangle>();
    GlyphInfo[] m_glyphInfo = Array.Empty<GlyphInfo>();

    /// <summary>
    /// Call before Frame, with the window open. It can be called again for each scene: the white
    /// texture and the font are kept, while the buffers are replaced. The order matters, since
    /// glyph indexes need the font, and the glyph buffer's size needs the label lengths.
    /// </summary>
    public void Prepare(int images, int texts, Func<int, string> label, int fontSize, bool moving)
    {
        (m_imageCount, m_textCount, m_moving, m_frame) = (images, texts, moving, 0);
        if (m_white.Id == 0)
        {
            var white = Raylib.GenImageColor(16, 16, Raylib_cs.Color.White);
            m_white = Raylib.LoadTextureFromImage(white);
            // Sampled as the toolkit samples its textures.
            Raylib.SetTextureFilter(m_white, TextureFilter.Bilinear);
            Raylib.UnloadImage(white);
        }
        if (m_fontSize != fontSize)
        {
            if (m_font.Texture.Id != 0) Raylib.UnloadFont(m_font);
            // Takes the first candidate font that exists on this machine and throws if there is
            // none. Null and 0 ask raylib for its default character set, which covers the labels.
            m_font = Raylib.LoadFontEx(SystemFonts.LatinCandidates.First(File.Exists), fontSize, null, 0);
            Raylib.SetTextureFilter(m_font.Texture, TextureFilter.Bilinear);
            m_fontSize = fontSize;
            m_glyphRects = new Rectangle[m_font.GlyphCount];
            m_glyphInfo = new GlyphInfo[m_font.GlyphCount];
            // Copies the font's native tables into managed arrays, so the writing loop indexes
            // plain arrays.
            for (int g = 0; g < m_font.GlyphCount; g++) { m_glyphRects[g] = m_font.Recs[g]; m_glyphInfo[g] = m_font.Glyphs[g]; }
        }
        m_textGlyphs = new int[texts][];
        int glyphQuads = 0;
        for (int i = 0; i < texts; i++)
        {
            var s = label(i);
            var list = new List<int>();
            foreach (char c in s) list.Add(Raylib.GetGlyphIndex(m_font, c));
            m_textGlyphs[i] = list.ToArray();
            // Every character counts, spaces included, because Write emits a quad for each; 20,000
            // labels of nine characters make 180,000 quads. A lower count would make Write run
            // past the array.
            glyphQuads += list.Count;
        }
        Allocate(m_images, images);
        Allocate(m_glyphs, glyphQuads);
        // Fills the buffers once here, since Frame rewrites them just for moving scenes.
        Write();
    }

    static void Allocate(Buffer b, int quads)
    {
        // Frees the previous scene's GL objects before their ids are overwritten.
        if (b.Vao != 0) { Rlgl.UnloadVertexArray(b.Vao); Rlgl.UnloadVertexBuffer(b.Vbo); Rlgl.UnloadVertexBuffer(b.Ebo); }
        b.Quads = quads;
        b.Vertices = new Vertex[quads * 4];
        var indices = new int[quads * 6];
        // Two triangles share the quad's diagonal. Quad 1 has vertices 4 to 7 and gets indexes 4,
        // 5, 6, 6, 7, 4.
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, i = q * 6;
            (indices[i], indices[i + 1], indices[i + 2], indices[i + 3], indices[i + 4], indices[i + 5]) = (v, v + 1, v + 2, v + 2, v + 3, v);
        }
        b.Vao = Rlgl.LoadVertexArray();
        // Bound before the buffers are made, because the vertex array records the attribute setup
        // and the index buffer, and Draw binds nothing else.
        Rlgl.EnableVertexArray(b.Vao);
        // With no quads the size is still one vertex, so the buffer is never created with zero
        // bytes.
        b.Vbo = Rlgl.LoadVertexBuffer(null, Math.Max(1, quads * 4) * sizeof(Vertex), true);
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, sizeof(Vertex), 0);
        Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexPosition]);
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, sizeof(Vertex), 8);
        Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01]);
        // Normalised, so each colour byte from 0 to 255 reaches the shader as 0 to 1.
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, sizeof(Vertex), 16);
        Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexColor]);
        // Indexes never change after this, hence not dynamic. An empty array pins as null, which
        // reserves the minimum four bytes without reading any data.
        fixed (int* ix = indices) b.Ebo = Rlgl.LoadVertexBufferElement(ix, Math.Max(1, indices.Length) * sizeof(int), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Writes every quad for the current frame's positions and sends each buffer whole.</summary>
    void Write()
    {
        // Has to equal DrawBench.ImageSize, which Position uses for wrapping and the script for
        // its rects.
        const int size = 64;
        var iv = m_images.Vertices;
        for (int i = 0; i < m_imageCount; i++)
        {
            var (x, y) = DrawBench.Position(i, m_frame);
            uint rgba = Rgba(0.3f + i % 7 * 0.1f, 0.4f, 0.7f);
            Quad(iv, i * 4, x, y, x + size, y + size, 0, 0, 1, 1, rgba);
        }
        var gv = m_glyphs.Vertices;
        float tw = m_font.Texture.Width, th = m_font.Texture.Height;
        // Runs on across all texts, four vertices per glyph, and ends at the length of the glyph
        // array.
        int v = 0;
        for (int i = 0; i < m_textCount; i++)
        {
            var (x, y) = DrawBench.Position(i, m_frame);
            float pen = x;
            foreach (int g in m_textGlyphs[i])
            {
                ref readonly var r = ref m_glyphRects[g];
                ref readonly var info = ref m_glyphInfo[g];
                float gx = pen + info.OffsetX, gy = y + info.OffsetY;
                // Texture coordinates are the glyph's atlas rect in pixels divided by the atlas
                // size.
                Quad(gv, v, gx, gy, gx + r.Width, gy + r.Height, r.X / tw, r.Y / th, (r.X + r.Width) / tw, (r.Y + r.Height) / th, 0xFFFFFFFF);
                v += 4;
                pen += info.AdvanceX;
            }
        }
        // Prepare's write uses frame 0, so the first moving Frame shows frame 1.
        m_frame++;
        Send(m_images);
        Send(m_glyphs);
    }

    /// <summary>
    /// Red goes in the lowest byte, so in little-endian memory the bytes read R, G, B, A. Fractions
    /// are cut off: 0.3, 0.4 and 0.7 give 76, 102 and 178, packed as 0xFFB2664C. Inputs must lie
    /// within 0 to 1, or one channel spills into the next.
    /// </summary>
    static uint Rgba(float r, float g, float b) => (uint)(r * 255) | (uint)(g * 255) << 8 | (uint)(b * 255) << 16 | 0xFF000000;

    /// <summary>
    /// Corners go top-left, top-right, bottom-right, bottom-left, the order Allocate's index
    /// pattern expects.
    /// </summary>
    static void Quad(Vertex[] v, int at, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, uint rgba)
    {
        v[at] = new Vertex { X = x0, Y = y0, U = u0, V = v0, Rgba = rgba };
        v[at + 1] = new Vertex { X = x1, Y = y0, U = u1, V = v0, Rgba = rgba };
        v[at + 2] = new Vertex { X = x1, Y = y1, U = u1, V = v1, Rgba = rgba };
        v[at + 3] = new Vertex { X = x0, Y = y1, U = u0, V = v1, Rgba = rgba };
    }

    static void Send(Buffer b)
    {
        if (b.Quads == 0) return;
        fixed (Vertex* p = b.Vertices) Rlgl.UpdateVertexBuffer(b.Vbo, p, b.Vertices.Length * sizeof(Vertex), 0);
    }

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(30, 30, 36, 255));
        if (m_moving) Write();
        // Images go first so the texts land on top of them.
        Draw(m_images, m_white.Id);
        Draw(m_glyphs, m_font.Texture.Id);
        Raylib.EndDrawing();
    }

    static void Draw(Buffer b, uint texture)
    {
        if (b.Quads == 0) return;
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        // This draw bypasses rlgl's own batch, so the matrix and tint that batch would set have to
        // be set here.
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = new System.Numerics.Vector4(1, 1, 1, 1);
        // The default shader multiplies by this colour; white leaves the vertex colours as
        // written.
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(b.Vao);
        // The last argument is a byte offset into the index buffer held by the vertex array, not a
        // pointer to client memory.
        glDrawElements(GlTriangles, b.Quads * 6, GlUnsignedInt, 0);
        // Unbinds everything, so the engine's turn in the same context does not inherit this
        // state.
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Zero ids are skipped, so disposing works even if Prepare was never called.
    /// </summary>
    public void Dispose()
    {
        foreach (var b in new[] { m_images, m_glyphs })
            if (b.Vao != 0) { Rlgl.UnloadVertexArray(b.Vao); Rlgl.UnloadVertexBuffer(b.Vbo); Rlgl.UnloadVertexBuffer(b.Ebo); }
        if (m_white.Id != 0) Raylib.UnloadTexture(m_white);
        if (m_font.Texture.Id != 0) Raylib.UnloadFont(m_font);
    }
}
