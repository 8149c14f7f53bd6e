// What scripts see of the world: meshes and their filters and renderers, materials, render textures, lights,
// lighting settings, frustum tests and debug lines. Cameras are bound with the core.
using Plume.Engine;

namespace Plume.Lua;

[LuaClass(typeof(Mesh), "vertexCount=VertexCount", "vertices=Vertices", "normals=Normals", "tangents=Tangents", "uv=Uv", "uv2=Uv2",
    "colors=Colors", "triangles=Triangles", "subMeshCount=SubMeshCount", "bounds=Bounds", "SetTriangles", "GetTriangles",
    "RecalculateBounds", "RecalculateNormals", "Clear", Constructible = true)]
[LuaClass(typeof(MeshShapes), "Cube", "Quad")]
[LuaClass(typeof(MeshFilter), "sharedMesh=SharedMesh", "mesh=Mesh")]
[LuaClass(typeof(Renderer), "bounds=Bounds", "sharedMaterial=SharedMaterial", "material=Material", "sharedMaterials=SharedMaterials",
    "materials=Materials", "sortingOrder=SortingOrder", "sortingLayerName=SortingLayerName", "isVisible=IsVisible",
    "shadowCastingMode=ShadowCastingMode", "receiveShadows=ReceiveShadows")]
[LuaEnum(typeof(ShadowCastingMode))]
[LuaClass(typeof(MeshRenderer))]
[LuaClass(typeof(Material), "shaderName=ShaderName", "color=Color", "mainTexture=MainTexture", "renderQueue=RenderQueue",
    "HasProperty", "GetFloat", "SetFloat", "GetColor", "SetColor", "GetVector", "SetVector", "GetTexture", "SetTexture",
    "CopyPropertiesFromMaterial", "GetPropertyNames", "GetTexturePropertyNames", Constructible = true)]
[LuaClass(typeof(RenderTexture), "depth=Depth", "active=Active", "Create", "Release", "IsCreated", "ReadBack", Constructible = true)]
[LuaClass(typeof(Light), "type=Type", "color=Color", "intensity=Intensity", "cullingMask=CullingMask", "direction=Direction")]
[LuaEnum(typeof(LightType))]
[LuaClass(typeof(RenderSettings), "ambientLight=AmbientLight")]
[LuaClass(typeof(Bounds), "center=center", "extents=extents", "size=size", "min=min", "max=max", "Contains", "Intersects", Constructible = true)]
[LuaClass(typeof(Plane), "normal=normal", "distance=distance", "GetDistanceToPoint", "GetSide", Constructible = true)]
[LuaClass(typeof(GeometryUtility), "CalculateFrustumPlanes", "TestPlanesAABB")]
[LuaClass(typeof(DebugLines), "DrawLine", "DrawBounds", Name = "Debug")]
public static partial class EngineWorldBindings;
