// A headless engine with a 1920x1080 screen and a renderer that records draw calls, for UI tests.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI;

/// <summary>
/// Gives UI tests a running engine with one canvas, and builders that hang nodes under it. A test
/// builds its nodes, calls Frame, then reads either a graphic's own stream or what the
/// RecordingRenderer captured. Disposing it disposes the fixture that owns the engine.
/// </summary>
sealed class UiTestEngine : IDisposable
{
    readonly EngineFixture m_fixture;

    public UiTestEngine(int width = 1920, int height = 1080)
    {
        m_fixture = new EngineFixture(configure: o => { o.Width = width; o.Height = height; });
        Engine = m_fixture.Engine;
        Backend = m_fixture.Backend;
        // Recorder is made by its property initializer before this body runs, so it is in place
        // before the canvas exists.
        Backend.Renderer = Recorder;
        // Handing the node a RectTransform is what lets the cast for Root succeed.
        var node = new Node("Canvas", new RectTransform());
        Canvas = node.AddComponent<Canvas>();
        Root = (RectTransform)node.Transform;
    }

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }
    public RecordingRenderer Recorder { get; } = new();
    public Canvas Canvas { get; }
    public RectTransform Root { get; }

    /// <summary>
    /// Without a parent the node goes under the canvas root. Both anchors get the same point, so
    /// the size delta is the rect's actual size; a test wanting a stretched rect sets the anchors
    /// again afterwards.
    /// </summary>
    public RectTransform Rect(string name, Transform? parent = null, Vector2? size = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = new RectTransform();
        new Node(name, rt).SetParent((parent ?? Root).Node, false);
        rt.SetAnchors(anchor ?? new Vector2(0.5f), anchor ?? new Vector2(0.5f));
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size ?? new Vector2(100, 100);
        return rt;
    }

    public Text Text(string content, Vector2 size, int fontSize = 20, TextAnchor anchor = TextAnchor.UpperLeft, Vector2? pivot = null)
    {
        var t = Rect("Text", null, size, pivot: pivot).Node.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Alignment = anchor;
        t.text = content;
        return t;
    }

    public void Frame()
    {
        // Cleared before the frame, not after, so the records of the latest frame stay readable
        // until the next one.
        Recorder.Calls.Clear();
        Recorder.Meshes.Clear();
        Engine.RunFrame();
    }

    public void Dispose() => m_fixture.Dispose();
}

/// <summary>
/// Stands in for the GPU: both drawing paths end up in Calls, while Meshes gets an entry just for
/// mesh draws.
/// </summary>
sealed class RecordingRenderer : IRenderer
{
    public sealed record Call(DrawVertex[] Vertices, int[] Indices, IGpuTexture? Texture, RectInt? Scissor);

    public List<Call> Calls { get; } = new();
    /// <summary>The meshes drawn in the last frame, in drawing order.</summary>
    public List<FakeMesh> Meshes { get; } = new();
    public int DrawCalls => Calls.Count;

    public IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new FakeTexture(width, height);

    /// <summary>
    /// The spans cannot be stored beyond the call, so their contents are copied into arrays.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, IGpuTexture? texture, RectInt? scissor) =>
        Calls.Add(new Call(vertices.ToArray(), indices.ToArray(), texture, scissor));

    public IGpuMesh CreateMesh() => new FakeMesh();

    /// <summary>Records a mesh as the triangles it holds at the draw.</summary>
    public void DrawMesh(IGpuMesh mesh, IGpuTexture? texture, RectInt? scissor)
    {
        // The cast holds because CreateMesh hands out this type.
        var m = (FakeMesh)mesh;
        Assert.False(m.Disposed, "a freed mesh was drawn");
        Meshes.Add(m);
        // Copied because UpdateVertices writes into the mesh's array in place, which would
        // otherwise alter calls already recorded.
        Calls.Add(new Call(m.Vertices.ToArray(), m.Indices.ToArray(), texture, scissor));
    }

    /// <summary>What a GPU buffer pair would hold, with counts of what was sent to it.</summary>
    public sealed class FakeMesh : IGpuMesh
    {
        public DrawVertex[] Vertices = Array.Empty<DrawVertex>();
        public int[] Indices = Array.Empty<int>();
        /// <summary>
        /// Uploads counts full uploads, while VerticesSent also adds partial updates: uploading 8
        /// vertices and then updating 4 gives 1 and 12.
        /// </summary>
        public int Uploads, VerticesSent;
        public bool Disposed;

        public void Upload(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
        {
            Vertices = vertices.ToArray();
            Indices = indices.ToArray();
            Uploads++;
            VerticesSent += vertices.Length;
        }

        /// <summary>
        /// Overwrites a range within the vertices last uploaded; it can't grow the mesh and leaves
        /// the indices alone.
        /// </summary>
        public void UpdateVertices(int start, ReadOnlySpan<DrawVertex> vertices)
        {
            Assert.True(start >= 0 && start + vertices.Length <= Vertices.Length, $"vertices {start}..{start + vertices.Length} outside the mesh of {Vertices.Length}");
            vertices.CopyTo(Vertices.AsSpan(start));
            VerticesSent += vertices.Length;
        }

        /// <summary>
        /// Keeps the data and sets the flag that makes a later DrawMesh fail the test.
        /// </summary>
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Keeps size and wrap mode but drops the pixels, so tests can check which texture a call used,
    /// not its contents.
    /// </summary>
    public sealed class FakeTexture(int width, int height) : IGpuTexture
    {
        public int Width => width;
        public int Height => height;
        public TextureWrapMode Wrap { get; private set; }
        public void Update(ReadOnlySpan<byte> rgba) { }
        public void SetWrap(TextureWrapMode mode) => Wrap = mode;
        public void Dispose() { }
    }
}
