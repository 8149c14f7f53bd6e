// Engine-wide services looked up by type (asset database, event system, tween runner, ...).
namespace Plume.Engine;

public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> m_services = new();

    public void Set<T>(T service) where T : class => m_services[typeof(T)] = service;

    public T? Get<T>() where T : class => m_services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"engine service {typeof(T).Name} is not set up");

    /// <summary>Returns the service, creating and registering it on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (m_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        m_services[typeof(T)] = made;
        return made;
    }
}
