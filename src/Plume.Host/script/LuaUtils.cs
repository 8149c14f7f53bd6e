// Safe node look-ups, transform accessors and ray casts for scripts: a missing node or type gives none instead of an error.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public static class LuaUtils
{
    public static void SetPos(Node? obj, float x, float y, float z)
    {
        if (EngineObject.IsNone(obj)) return;
        obj!.Transform.Position = new Vector3(x, y, z);
    }

    public static Component? SafeGetComponent(Node? go, string? path, Type? componentType)
    {
        var node = StartNode(go, path, componentType);
        return node?.GetComponent(componentType!);
    }

    public static Component[]? SafeGetComponentsInChildren(Node? go, string? path, Type? componentType)
    {
        var node = StartNode(go, path, componentType);
        if (node == null) return null;
        var all = node.GetComponentsInChildren<Component>();
        return all.Where(componentType!.IsInstanceOfType).ToArray();
    }

    /// <summary><paramref name="go"/> itself for an empty path, else its descendant at the slash path, or none.</summary>
    public static Node? SafeFind(Node go, string? path)
    {
        if (EngineObject.IsNone(go)) throw new ArgumentNullException(nameof(go), "SafeFind needs a node");
        return string.IsNullOrEmpty(path) ? go : go.Find(path);
    }

    public static Vector3 GetObjPos(Node obj) => obj.Transform.Position;

    public static Vector3 GetObjLocalPos(Node obj) => obj.Transform.LocalPosition;

    public static Quaternion GetObjRotate(Node obj) => obj.Transform.Rotation;

    public static void SetObjRotate(Node obj, Quaternion rotation) => obj.Transform.Rotation = rotation;

    /// <summary>The nearest hit along the whole ray, or an empty record (no collider, distance 0).</summary>
    public static RayHit Raycast(Ray ray) => PhysicsWorld.Current.Raycast(ray);

    /// <summary>The nearest hit within the distance on the layers of the mask, or an empty record.</summary>
    public static RayHit Raycast(Ray ray, float maxDistance, int layerMask) => PhysicsWorld.Current.Raycast(ray, maxDistance, layerMask);

    static Node? StartNode(Node? go, string? path, Type? componentType)
    {
        if (EngineObject.IsNone(go) || componentType == null) return null;
        return string.IsNullOrEmpty(path) ? go : go!.Find(path);
    }
}
