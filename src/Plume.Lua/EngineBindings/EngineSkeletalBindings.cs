// What scripts see of the UI's skeletal animation: skeletons of bones and parts, bone animations, and the graphic
// that draws and plays them.
using Plume.Engine;

namespace Plume.Lua;

[LuaClass(typeof(Skeleton), "AddBone", "AddPart", "FindBone", "boneCount=BoneCount", "partCount=PartCount", Constructible = true)]
[LuaClass(typeof(BoneAnimation), "name=Name", "duration=Duration", "AddKey", Constructible = true)]
[LuaClass(typeof(SkeletalGraphic), "skeleton=Skeleton", "texture=Texture", "animation=Animation", "loop=Loop",
    "animationTime=AnimationTime", "timeScale=TimeScale", "Play", "Stop")]
public static partial class EngineSkeletalBindings;
