// What scripts see of the video player: the movie's address, preparing and playing it, its clock and its callbacks.
using Plume.Engine;

namespace Plume.Lua;

[LuaClass(typeof(VideoPlayer), "url=Url", "targetCamera=TargetCamera", "playOnAwake=PlayOnAwake", "isLooping=IsLooping",
    "isPrepared=IsPrepared", "isPlaying=IsPlaying", "time=Time", "length=Length", "prepareCompleted=PrepareCompleted",
    "loopPointReached=LoopPointReached", "errorReceived=ErrorReceived", "Prepare", "Play", "Pause", "Stop")]
public static partial class EngineVideoBindings;
