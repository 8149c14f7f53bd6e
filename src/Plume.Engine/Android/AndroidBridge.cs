// The engine's way to the app's Android side: named classes, the current activity and messages back to named nodes.
// On the desktop there is no Java; the device layer registers simulated classes here.
namespace Plume.Engine.Android;

public sealed class AndroidBridge
{
    readonly Dictionary<string, SimulatedClass> m_classes = new(StringComparer.Ordinal);
    readonly Engine m_engine;
    int m_liveReferences;

    AndroidBridge(Engine engine) => m_engine = engine;

    /// <summary>The bridge of the current engine, made on first use (with no classes until a device registers them).</summary>
    public static AndroidBridge Current
    {
        get
        {
            var engine = Engine.Require();
            return engine.Services.GetOrAdd(() => new AndroidBridge(engine));
        }
    }

    /// <summary>The activity the app runs in, or null when the platform has none.</summary>
    public SimulatedObject? Activity { get; set; }

    /// <summary>References handed out and not yet disposed; code that releases what it obtains keeps this flat.</summary>
    public int LiveReferences => m_liveReferences;

    public void Register(SimulatedClass cls) => m_classes[cls.Name] = cls;

    public bool HasClass(string name) => m_classes.ContainsKey(name);

    /// <summary>A new reference to the current activity; the caller disposes it.</summary>
    public AndroidObject CurrentActivity() =>
        Activity is { } activity
            ? new AndroidObject(this, activity)
            : throw new AndroidException("java.lang.IllegalStateException", "there is no current activity");

    /// <summary>
    /// Sends one string to the public method of that name on the components of the active node of that name. Safe from
    /// any thread; delivered on the main thread in a later frame. A missing node or method is logged as a warning.
    /// </summary>
    public void SendMessage(string nodeName, string method, string? message) => m_engine.Messages.Post(nodeName, method, message);

    internal SimulatedClass FindClass(string name) =>
        m_classes.TryGetValue(name, out var cls) ? cls : throw AndroidException.ClassNotFound(name);

    internal void AddReference() => Interlocked.Increment(ref m_liveReferences);
    internal void DropReference() => Interlocked.Decrement(ref m_liveReferences);

    /// <summary>Turns the caller's values into what the Android side receives: references become their objects.</summary>
    internal static AndroidArgs Arguments(string className, string method, object?[]? values)
    {
        // Call("m", null) hands over a null list: that is one null argument, as Java would read it.
        values ??= new object?[] { null };
        var converted = new object?[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            converted[i] = values[i] switch
            {
                null or string or int or long or bool or float or double or string[] => values[i],
                AndroidObject o => o.Target,
                var other => throw new ArgumentException(
                    $"{className}.{method}: argument {i + 1} is a {other.GetType().Name}; the Android side takes string, int, long, bool, float, double, string[] or an Android object"),
            };
        }
        return new AndroidArgs(className, method, converted);
    }

    /// <summary>Converts a result from the Android side into T, failing as Java does when the return type differs.</summary>
    internal T Result<T>(object? value, Func<Exception> mismatch)
    {
        if (typeof(T) == typeof(AndroidObject))
        {
            if (value == null) return default!;
            if (value is SimulatedObject obj) return (T)(object)new AndroidObject(this, obj);
            throw mismatch();
        }
        if (value is T t) return t;
        if (value == null && !typeof(T).IsValueType) return default!;
        throw mismatch();
    }
}
