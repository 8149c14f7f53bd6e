// What scripts see of the flip-book animation.
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(FrameAnimation), "Show", "m_loopType", "m_LoopMinInterval", "m_LoopMaxInterval", "m_loopComplete", "m_IntervalFram",
    "material", "m_SpriteDatasTexture2D", "m_SpriteDatasSprite", "mUISprite", "EndCallBack")]
[LuaEnum(typeof(FrameAnimation.LoopTypeID))]
[LuaEnum(typeof(FrameAnimation.LoopComplete))]
public static partial class RenderBindings;
