// Base of nodes, components and assets: one rule for "destroyed equals none".
namespace Plume.Engine;

public abstract class EngineObject
{
    string m_name = "";

    public virtual string Name { get => m_name; set => m_name = value ?? ""; }

    /// <summary>True once the object has been destroyed (or its destruction has been carried out).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The single rule the engine and the script binding use: a missing or destroyed object is none.</summary>
    public static bool IsNone(EngineObject? obj) => obj is null || obj.IsDestroyed;

    public static bool operator ==(EngineObject? x, EngineObject? y)
    {
        bool xn = IsNone(x), yn = IsNone(y);
        if (xn || yn) return xn && yn;
        return ReferenceEquals(x, y);
    }

    public static bool operator !=(EngineObject? x, EngineObject? y) => !(x == y);

    public static implicit operator bool(EngineObject? obj) => !IsNone(obj);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (IsNone(obj)) return;
        RequireAttached(obj!);
        Engine.Require().DestroyDeferred(obj!);
    }

    /// <summary>Destroys the object now; use only outside iteration of the scene.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsNone(obj)) return;
        RequireAttached(obj!);
        Engine.Require().DestroyNow(obj!);
    }

    // Checked at the call, so the caller sees the mistake instead of the end of the frame failing later.
    static void RequireAttached(EngineObject obj)
    {
        if (obj is Component { IsAttached: false })
            throw new ArgumentException($"cannot destroy a {obj.GetType().Name} that is not on a node");
    }

    /// <summary>Called once when the object is destroyed; assets release their resources here.</summary>
    protected internal virtual void OnObjectDestroyed() { }
}
