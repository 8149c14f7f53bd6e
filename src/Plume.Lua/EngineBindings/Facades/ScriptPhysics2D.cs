// Ray casts and point tests against the 2D colliders of the running scene. A missed cast gives a hit whose collider
// is nil, as scripts of the mobile engine expect.
using System.Numerics;
using Plume.Engine;

namespace Plume.Lua;

public static class ScriptPhysics2D
{
    static PhysicsWorld2D W => PhysicsWorld2D.Current;

    /// <summary>The nearest collider along the ray within the distance and layers (collider nil when none).</summary>
    public static RayHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsWorld2D.AllLayers) =>
        W.Raycast(origin, direction, distance, layerMask);

    /// <summary>Every collider along the ray within the distance and layers, nearest first.</summary>
    public static RayHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsWorld2D.AllLayers) =>
        W.RaycastAll(origin, direction, distance, layerMask);

    /// <summary>The first collider containing the point, or nil.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsWorld2D.AllLayers) => W.OverlapPoint(point, layerMask);

    /// <summary>Every collider containing the point.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = PhysicsWorld2D.AllLayers) => W.OverlapPointAll(point, layerMask);
}
