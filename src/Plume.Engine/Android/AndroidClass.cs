// A named class on the Android side: static calls and static field reads.
namespace Plume.Engine.Android;

public sealed class AndroidClass
{
    readonly AndroidBridge m_bridge;
    readonly SimulatedClass m_class;

    /// <summary>Finds the class; an unknown name fails as a missing Java class does.</summary>
    public AndroidClass(string name)
    {
        m_bridge = AndroidBridge.Current;
        m_class = m_bridge.FindClass(name);
    }

    public string Name => m_class.Name;

    public void CallStatic(string method, params object?[] args) =>
        m_class.CallStatic(AndroidBridge.Arguments(m_class.Name, method, args));

    /// <summary>Calls a static method returning T: string, int, long, bool, float, double or AndroidObject (a new reference).</summary>
    public T CallStatic<T>(string method, params object?[] args)
    {
        var a = AndroidBridge.Arguments(m_class.Name, method, args);
        var value = m_class.CallStatic(a);
        return m_bridge.Result<T>(value, () => AndroidException.NoSuchMethod(m_class.Name, method, a.Signature + " returning " + AndroidObject.JavaName<T>()));
    }

    public T GetStatic<T>(string field) =>
        m_bridge.Result<T>(m_class.GetStatic(field), () => AndroidException.NoSuchField(m_class.Name, field, AndroidObject.JavaName<T>()));
}
