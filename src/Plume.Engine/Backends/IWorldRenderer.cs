// Drawing of the world: meshes kept on the drawing side, drawn with depth through a built-in shader, into the screen or
// a render target. The engine decides what is drawn and in which order; a world renderer only carries it out.
using System.Numerics;

namespace Plume.Engine;

/// <summary>A backend that can draw the world; the headless one keeps state and draws nothing.</summary>
public interface IWorldBackend
{
    /// <summary>The world's drawing, or null outside the draw step.</summary>
    IWorldRenderer? WorldRenderer { get; }
}

/// <summary>The built-in ways a surface is shaded; materials pick one by their shader name.</summary>
public enum WorldShader
{
    /// <summary>Texture times colour times vertex colour, no light.</summary>
    Unlit,
    /// <summary>One directional light and ambient light on texture times colour.</summary>
    Lit,
    /// <summary>Unlit, blended by alpha, behind what is opaque and not writing depth.</summary>
    Transparent,
    /// <summary>Unlit, added onto what is behind (particles, glows), not writing depth.</summary>
    Additive,
    /// <summary>The UI's own: vertex colour times texture, blended by alpha.</summary>
    UiDefault,
    /// <summary>Lit, blended by alpha, not writing depth: a surface that fades in and out.</summary>
    LitFade,
    /// <summary>A mesh flattened onto a plane along the light, dark and fading with distance from its object: a
    /// planar shadow, drawn once per pixel where the target has a stencil buffer.</summary>
    PlanarShadow,
    /// <summary>The colour, with the texture's alpha: a shadow drawn into a texture and laid on a surface.</summary>
    ShadowTexture,
}

/// <summary>Which buffers a pass clears first.</summary>
public enum ClearKind { Nothing, DepthOnly, ColorAndDepth }

/// <summary>Vertex data of a mesh as the drawing side takes it; colours and uvs may be empty.</summary>
public readonly ref struct WorldMeshData
{
    public ReadOnlySpan<Vector3> Positions { get; init; }
    public ReadOnlySpan<Vector3> Normals { get; init; }
    public ReadOnlySpan<Vector2> Uvs { get; init; }
    public ReadOnlySpan<Color32> Colors { get; init; }
    /// <summary>Every sub-mesh's triangles, one after another; sub-mesh i starts at its own offset.</summary>
    public ReadOnlySpan<int> Indices { get; init; }
}

/// <summary>A mesh on the drawing side: vertex buffers and one index buffer holding every sub-mesh.</summary>
public interface IWorldMesh : IDisposable
{
    int VertexCount { get; }
    int IndexCount { get; }
    /// <summary>Replaces everything; indices must lie below the vertex count (the engine checks before).</summary>
    void Upload(in WorldMeshData data);
    /// <summary>Rewrites positions, normals and colours of an uploaded mesh of the same vertex count (skinning,
    /// particles); an empty span keeps that attribute.</summary>
    void UpdateVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors);
}

/// <summary>A colour buffer with an optional depth buffer that passes draw into; its colour is a texture.</summary>
public interface IRenderTarget : IDisposable
{
    int Width { get; }
    int Height { get; }
    int DepthBits { get; }
    /// <summary>The colour buffer as a texture the UI and materials can sample; rows from the top like CPU textures.</summary>
    IGpuTexture ColorTexture { get; }
    /// <summary>Copies the colour buffer as RGBA rows from the top.</summary>
    void Read(Span<byte> rgba);
}

/// <summary>How one mesh draw is shaded.</summary>
public struct SurfaceParams
{
    public WorldShader Shader;
    public Color Color;
    public IGpuTexture? Texture;
    /// <summary>Whether the pass's shadow map darkens it (lit shading only).</summary>
    public bool ReceiveShadows;
    /// <summary>Read by the planar-shadow shading only.</summary>
    public PlanarShadowParams Shadow;
}

/// <summary>Where a planar shadow falls and how it fades.</summary>
public struct PlanarShadowParams
{
    /// <summary>The ground plane: points p with dot(xyz, p) = w.</summary>
    public Vector4 Plane;
    /// <summary>The direction light travels (xyz).</summary>
    public Vector4 Direction;
    /// <summary>The object's position (xyz): the shadow is darkest under it.</summary>
    public Vector4 Center;
    /// <summary>y: distance over which the shadow fades out, z: its darkness under the object.</summary>
    public Vector4 Fade;
    /// <summary>Power of the fade: higher fades sooner.</summary>
    public float Falloff;
}

/// <summary>A point or spot light as lit shading sees it.</summary>
public struct WorldLight
{
    public Vector3 Position;
    /// <summary>Colour times intensity.</summary>
    public Color Color;
    public float Range;
    /// <summary>Where a spot light points (world space); zero for a point light.</summary>
    public Vector3 SpotDirection;
    /// <summary>Cosine of half the spot's angle; -1 for a point light.</summary>
    public float SpotCos;
}

public enum ShadowFilter { None, Hard, Soft }

/// <summary>What a pass sees: where it draws, how it clears, the camera's matrices and the light.</summary>
public struct PassParams
{
    /// <summary>Null for the screen.</summary>
    public IRenderTarget? Target;
    /// <summary>Pixels of the target from its bottom-left corner.</summary>
    public RectInt Viewport;
    public ClearKind Clear;
    public Color ClearColor;
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    /// <summary>Direction the light travels, in world space; zero for no light.</summary>
    public Vector3 LightDirection;
    public Color LightColor;
    public Color Ambient;
    /// <summary>Point and spot lights: the first LightCount entries.</summary>
    public WorldLight[]? Lights;
    public int LightCount;
    /// <summary>The directional light's depth from its side (a target made by CreateShadowTarget), or null.</summary>
    public IRenderTarget? ShadowMap;
    /// <summary>World to the shadow map's view and projection, as its pass drew it.</summary>
    public Matrix4x4 ShadowView, ShadowProjection;
    public ShadowFilter ShadowFilter;
    /// <summary>How much of the directional light a shadow takes away, 0..1.</summary>
    public float ShadowStrength;
}

public struct LineVertex
{
    public Vector3 Position;
    public Color32 Color;
    public LineVertex(Vector3 position, Color32 color) { Position = position; Color = color; }
}

public interface IWorldRenderer
{
    /// <summary>Mesh draws since the frame began.</summary>
    int DrawCalls { get; }
    IWorldMesh CreateMesh();
    /// <summary>Sizes are checked by the engine; depth bits 0 means no depth buffer.</summary>
    IRenderTarget CreateRenderTarget(int width, int height, int depthBits);
    /// <summary>A square target whose depth lit draws can sample as a shadow map.</summary>
    IRenderTarget CreateShadowTarget(int size);
    void BeginPass(in PassParams pass);
    /// <summary>One sub-mesh, a range of the mesh's indices, placed by the model matrix.</summary>
    void DrawMesh(IWorldMesh mesh, int indexStart, int indexCount, in Matrix4x4 model, in SurfaceParams surface);
    /// <summary>Pairs of points in world space, drawn as lines with depth test.</summary>
    void DrawLines(ReadOnlySpan<LineVertex> lines);
    void EndPass();
}
