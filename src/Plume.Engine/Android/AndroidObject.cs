// A reference to an object on the Android side: instance calls and field reads by name. Dispose releases it.
namespace Plume.Engine.Android;

public sealed class AndroidObject : IDisposable
{
    readonly AndroidBridge m_bridge;
    SimulatedObject? m_target;

    internal AndroidObject(AndroidBridge bridge, SimulatedObject target)
    {
        m_bridge = bridge;
        m_target = target;
        bridge.AddReference();
    }

    /// <summary>Creates an object of the named class, for example new AndroidObject("java.io.File", path).</summary>
    public AndroidObject(string className, params object?[] args) : this(AndroidBridge.Current, Construct(className, args)) { }

    static SimulatedObject Construct(string className, object?[] args)
    {
        var bridge = AndroidBridge.Current;
        return bridge.FindClass(className).Construct(AndroidBridge.Arguments(className, "<init>", args));
    }

    internal SimulatedObject Target => m_target ?? throw new ObjectDisposedException(nameof(AndroidObject), "the Android object was released");

    public string ClassName => Target.ClassName;
    public bool IsReleased => m_target == null;

    /// <summary>
    /// Calls a method that returns nothing (or whose result is not wanted). A string[] passed as the only argument would
    /// be taken for the argument list itself: pass it as new object[] { array }.
    /// </summary>
    public void Call(string method, params object?[] args)
    {
        var target = Target;
        target.Call(AndroidBridge.Arguments(target.ClassName, method, args));
    }

    /// <summary>Calls a method returning T: string, int, long, bool, float, double or AndroidObject (a new reference).</summary>
    public T Call<T>(string method, params object?[] args)
    {
        var target = Target;
        var a = AndroidBridge.Arguments(target.ClassName, method, args);
        var value = target.Call(a);
        return m_bridge.Result<T>(value, () => AndroidException.NoSuchMethod(target.ClassName, method, a.Signature + " returning " + JavaName<T>()));
    }

    /// <summary>Reads a field of type T.</summary>
    public T Get<T>(string field)
    {
        var target = Target;
        var value = target.GetField(field);
        return m_bridge.Result<T>(value, () => AndroidException.NoSuchField(target.ClassName, field, JavaName<T>()));
    }

    internal static string JavaName<T>() => typeof(T) switch
    {
        var t when t == typeof(string) => "java.lang.String",
        var t when t == typeof(int) => "int",
        var t when t == typeof(long) => "long",
        var t when t == typeof(bool) => "boolean",
        var t when t == typeof(float) => "float",
        var t when t == typeof(double) => "double",
        var t when t == typeof(AndroidObject) => "java.lang.Object",
        var t => t.Name,
    };

    public void Dispose()
    {
        if (m_target == null) return;
        m_target = null;
        m_bridge.DropReference();
    }

    public override string ToString() => m_target?.ToString() ?? "(released Android object)";
}
