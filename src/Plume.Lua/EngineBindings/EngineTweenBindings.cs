// What scripts see of tweens: starting them from the Tween table, shaping and stopping each one.
using Plume.Engine;

namespace Plume.Lua;

[LuaClass(typeof(Tween), "duration=Duration", "ease=Ease", "snapping=Snapping", "loops=Loops", "loopMode=LoopMode",
    "usesRealTime=UsesRealTime", "target=Target", "isPlaying=IsPlaying", "isComplete=IsComplete", "SetEase", "SetDelay",
    "SetSnapping", "SetLoops", "SetRealTime", "SetTarget", "OnUpdate", "OnComplete", "Kill",
    "LocalPosition", "LocalPositionX", "LocalPositionY", "LocalPositionZ", "LocalScale", "AnchoredPosition", "Color", "Value",
    "KillTweensOf", "KillAll", "playingCount=PlayingCount", "defaultEase=DefaultEase", StaticsFrom = typeof(ScriptTweens))]
[LuaEnum(typeof(Ease))]
[LuaEnum(typeof(LoopMode))]
public static partial class EngineTweenBindings;
