// What scripts see of the rendering helpers: the flip-book animation, mesh and texture combining, model views.
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(FrameAnimation), "Show", "m_loopType", "m_LoopMinInterval", "m_LoopMaxInterval", "m_loopComplete", "m_IntervalFram",
    "material", "m_SpriteDatasTexture2D", "m_SpriteDatasSprite", "mUISprite", "EndCallBack")]
[LuaEnum(typeof(FrameAnimation.LoopTypeID))]
[LuaEnum(typeof(FrameAnimation.LoopComplete))]
[LuaClass(typeof(CombineMeshAndMaterials), "CombineTransformTexture", "CombineTexture", "CombineTransformMesh", "CombineMesh")]
[LuaClass(typeof(CombineMeshs), "CombineTransformMesh", "CombineMesh")]
[LuaClass(typeof(CombineSkinMeshRenderAndMaterials))]
[LuaClass(typeof(CombineTextures), "CombineTransformTexture", "CombineTexture")]
[LuaClass(typeof(ModelInUIInfo), "TriggerAnim", "Destroy", "GO", "RenderTexture", Constructible = true)]
[LuaClass(typeof(Render3DModelInUIMgr), "Clear", "GetModelInUIInfo", "Instance", Constructible = true)]
public static partial class RenderBindings;
