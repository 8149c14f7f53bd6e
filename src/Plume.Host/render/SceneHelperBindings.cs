// What scripts see of the fades of particle groups and skeletal graphics and of the view culling.
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(ParticleTransition), "VnishTransition", "ShowTransition")]
[LuaClass(typeof(SpineTransition), "VnishTransition", "ShowTransition")]
[LuaClass(typeof(CheckInOrOutFieldView), "SetCheck", "CheckGameObjInorOutFieldview", "CulingCamera", "CullingTestObjects", "mTotalFrame")]
public static partial class SceneHelperBindings;
