// Messages by method name to the components of a node: sent at once, or posted from any thread for a later frame.
using System.Collections.Concurrent;

namespace Plume.Engine;

public sealed class NodeMessages
{
    readonly record struct Pending(int Frame, string NodeName, string Method, string? Argument);

    static readonly ConcurrentDictionary<(Type, string, Type?), MessageTarget?> s_receivers = new();

    readonly Engine m_engine;
    readonly ConcurrentQueue<Pending> m_queue = new();

    internal NodeMessages(Engine engine) => m_engine = engine;

    public int Count => m_queue.Count;

    /// <summary>
    /// Queues a message for the active node of that name; safe from any thread. It is delivered on the main thread in a
    /// frame after the one it was posted in, so a reply never reaches its node in the frame of the request.
    /// </summary>
    public void Post(string nodeName, string method, string? argument) =>
        m_queue.Enqueue(new Pending(m_engine.TimeState.FrameCount, nodeName, method, argument));

    /// <summary>Delivers what was posted in earlier frames, in posting order.</summary>
    internal void Deliver()
    {
        int frame = m_engine.TimeState.FrameCount;
        while (m_queue.TryPeek(out var m) && m.Frame < frame)
        {
            m_queue.TryDequeue(out _);
            var node = m_engine.Scenes.FindNode(m.NodeName);
            if (node == null)
            {
                Log.Warning($"message {m.Method}: no active node named '{m.NodeName}'");
                continue;
            }
            if (Send(node, m.Method, m.Argument, typeof(string)) == 0)
                Log.Warning($"message {m.Method}: no component on '{m.NodeName}' has a public method {m.Method}(string)");
        }
    }

    /// <summary>
    /// Calls the public instance method of that name on every live component of the node, now. A method taking one
    /// parameter that accepts the argument is preferred; one taking none is called without it. Returns how many were
    /// called; a receiver that throws is logged and the others still run.
    /// </summary>
    public static int Send(Node node, string method, object? argument, Type? argumentType = null)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return 0;
        argumentType ??= argument?.GetType();
        int called = 0;
        foreach (var c in node.Components.ToArray())
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var target = Receiver(c.GetType(), method, argumentType);
            if (target == null) continue;
            called++;
            try { target.Invoke(c, target.Parameter == null ? null : argument); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.{method} on '{node.Name}'"); }
        }
        return called;
    }

    // The generated table lists each type's own public methods; the search walks up from the component's type.
    static MessageTarget? Receiver(Type type, string method, Type? argumentType) =>
        s_receivers.GetOrAdd((type, method, argumentType), static key =>
        {
            var (t, name, arg) = key;
            MessageTarget? none = null;
            for (var at = t; at != null && at != typeof(object); at = at.BaseType)
            {
                var table = StoredTypes.Find(at);
                var targets = table?.Messages ?? (UntabledTypes.IsSupported ? UntabledTypes.Messages(at) : []);
                foreach (var m in targets)
                {
                    if (m.Name != name) continue;
                    if (m.Parameter != null && Accepts(m.Parameter, arg)) return m;
                    if (m.Parameter == null) none ??= m;
                }
                // Reflection over an untabled type sees its inherited methods too.
                if (table == null) break;
            }
            return none;
        });

    static bool Accepts(Type parameter, Type? argument) =>
        argument == null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null : parameter.IsAssignableFrom(argument);
}
