// What scripts see of the world: meshes and their filters and renderers, materials, render textures, lights,
// lighting settings, frustum tests, debug lines and log calls, particle systems, animators with their controllers and clips.
// Cameras are bound with the core.
using Plume.Engine;

namespace Plume.Lua;

// Lists, in attributes on an empty class, the rendering, animation and geometry types that scripts
// can use, pairing script names with C# members as "script=CSharp". Types marked Constructible,
// such as Mesh, Material and AnimationClip, are those scripts may create; AnimatorState is not,
// and the controller's AddState is listed instead. MeshRenderer and ParticleSystemRenderer name no
// members of their own, while the shared ones stand under Renderer. Bounds and Plane map to
// lower-case C# names, so their right-hand sides must keep that case. The Debug table joins two
// classes: StaticsFrom brings Log, LogWarning and LogError from ScriptDebug, beside the drawing
// calls of DebugLines.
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
[LuaClass(typeof(SkinnedMeshRenderer), "sharedMesh=SharedMesh", "bones=Bones", "rootBone=RootBone", "updateWhenOffscreen=UpdateWhenOffscreen")]
[LuaClass(typeof(ParticleSystem), "main=Main", "emission=Emission", "shapeAngle=ShapeAngle", "seed=Seed", "isPlaying=IsPlaying",
    "isPaused=IsPaused", "isStopped=IsStopped", "particleCount=ParticleCount", "time=Time", "Play", "Pause", "Stop", "Clear", "Emit",
    "Simulate")]
[LuaClass(typeof(ParticleSystem.MainModule), "startColor=StartColor", "startLifetime=StartLifetime", "startSize=StartSize",
    "startSpeed=StartSpeed", "gravityModifier=GravityModifier", "duration=Duration", "loop=Loop", "playOnAwake=PlayOnAwake",
    "simulationSpeed=SimulationSpeed", "maxParticles=MaxParticles")]
[LuaClass(typeof(ParticleSystem.EmissionModule), "enabled=Enabled", "rateOverTime=RateOverTime", "AddBurst")]
[LuaClass(typeof(ParticleSystemRenderer))]
[LuaClass(typeof(Animator), "controller=Controller", "speed=Speed", "currentStateName=CurrentStateName",
    "currentStateTime=CurrentStateTime", "normalizedTime=NormalizedTime", "IsInState", "SetTrigger", "ResetTrigger", "SetBool",
    "GetBool", "SetFloat", "GetFloat", "SetInteger", "GetInteger", "Play", "CrossFade", "isInTransition=IsInTransition", "Step")]
[LuaClass(typeof(AnimatorController), "name=Name", "defaultState=DefaultState", "AddState", "AddParameter", "AddAnyStateTransition",
    "FindState", Constructible = true)]
[LuaClass(typeof(AnimatorState), "name=Name", "clip=Clip", "speed=Speed", "AddTransition")]
[LuaClass(typeof(AnimatorTransition), "destination=Destination", "hasExitTime=HasExitTime", "exitTime=ExitTime", "duration=Duration", "When")]
[LuaEnum(typeof(AnimatorParameterType))]
[LuaEnum(typeof(AnimatorConditionMode))]
[LuaClass(typeof(AnimationClip), "length=Length", "loop=Loop", "SetPositionCurve", "SetScaleCurve", "SetEulerCurve", "AddEvent", Constructible = true)]
[LuaClass(typeof(ClipEvent), "time=Time", "functionName=FunctionName", "stringParameter=StringParameter",
    "floatParameter=FloatParameter", "intParameter=IntParameter", Constructible = true)]
[LuaClass(typeof(WorldCharacter), "Build", "Controller")]
[LuaClass(typeof(Material), "shaderName=ShaderName", "color=Color", "mainTexture=MainTexture", "renderQueue=RenderQueue",
    "HasProperty", "GetFloat", "SetFloat", "GetColor", "SetColor", "GetVector", "SetVector", "GetTexture", "SetTexture",
    "CopyPropertiesFromMaterial", "GetPropertyNames", "GetTexturePropertyNames", Constructible = true)]
[LuaClass(typeof(RenderTexture), "depth=Depth", "active=Active", "Create", "Release", "IsCreated", "ReadBack", Constructible = true)]
[LuaClass(typeof(Light), "type=Type", "color=Color", "intensity=Intensity", "cullingMask=CullingMask", "direction=Direction", "range=Range",
    "spotAngle=SpotAngle", "shadows=Shadows", "shadowStrength=ShadowStrength")]
[LuaEnum(typeof(LightShadows))]
[LuaEnum(typeof(LightType))]
[LuaClass(typeof(RenderSettings), "ambientLight=AmbientLight")]
[LuaClass(typeof(Bounds), "center=center", "extents=extents", "size=size", "min=min", "max=max", "Contains", "Intersects", Constructible = true)]
[LuaClass(typeof(Plane), "normal=normal", "distance=distance", "GetDistanceToPoint", "GetSide", Constructible = true)]
[LuaClass(typeof(GeometryUtility), "CalculateFrustumPlanes", "TestPlanesAABB")]
[LuaClass(typeof(DebugLines), "DrawLine", "DrawBounds", "Log", "LogWarning", "LogError", Name = "Debug", StaticsFrom = typeof(ScriptDebug))]
public static partial class EngineWorldBindings;
