// What scripts see of physics: bodies and colliders in 3D and 2D, rays and their hits, and the casts of the running
// scene. Contacts and triggers reach scripts as messages to their components (CLuaTableBehaviour).
using Plume.Engine;

namespace Plume.Lua;

[LuaClass(typeof(Rigidbody), "velocity=Velocity")]
[LuaClass(typeof(Collider), "isTrigger=IsTrigger", "center=Center", "attachedRigidbody=AttachedRigidbody", "bounds=Bounds")]
[LuaClass(typeof(BoxCollider), "size=Size")]
[LuaClass(typeof(SphereCollider), "radius=Radius")]
[LuaClass(typeof(Rigidbody2D), "velocity=Velocity")]
[LuaClass(typeof(Collider2D), "isTrigger=IsTrigger", "offset=Offset", "attachedRigidbody=AttachedRigidbody", "OverlapPoint")]
[LuaClass(typeof(BoxCollider2D), "size=Size")]
[LuaClass(typeof(CircleCollider2D), "radius=Radius")]
[LuaClass(typeof(Ray), "origin", "direction", "GetPoint", Constructible = true)]
[LuaClass(typeof(RayHit), "collider=Collider", "point=Point", "normal=Normal", "distance=Distance", "transform=Transform",
    "rigidbody=Rigidbody")]
[LuaClass(typeof(RayHit2D), "collider=Collider", "point=Point", "normal=Normal", "distance=Distance", "transform=Transform",
    "rigidbody=Rigidbody")]
[LuaClass(typeof(ScriptPhysics), "Raycast", "RaycastAll", Name = "Physics")]
[LuaClass(typeof(ScriptPhysics2D), "Raycast", "RaycastAll", "OverlapPoint", "OverlapPointAll", Name = "Physics2D")]
public static partial class EnginePhysicsBindings;
