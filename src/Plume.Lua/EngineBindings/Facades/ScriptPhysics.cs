// Ray casts against the 3D colliders of the running scene, as scripts call them: whether something was hit comes
// first, the nearest hit second (`local ok, hit = Physics.Raycast(ray, 100)`).
using Plume.Engine;

namespace Plume.Lua;

public static class ScriptPhysics
{
    static PhysicsWorld W => PhysicsWorld.Current;

    /// <summary>Whether the ray meets a collider within the distance and layers; the nearest hit comes back second.</summary>
    public static bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsWorld.AllLayers) =>
        W.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>Every collider the ray enters within the distance and layers, nearest first.</summary>
    public static RayHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsWorld.AllLayers) =>
        W.RaycastAll(ray, maxDistance, layerMask);
}
