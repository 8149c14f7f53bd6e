// The methods of one simulated class by name and Java parameter types; a call that matches none fails as in Java.
using Plume.Engine.Android;

namespace Plume.Device;

sealed class MethodTable
{
    public static readonly Type S = typeof(string), I = typeof(int), L = typeof(long), B = typeof(bool), F = typeof(float);
    public static readonly Type O = typeof(SimulatedObject), Strings = typeof(string[]);

    readonly Dictionary<string, List<(Type[] parameters, Func<AndroidArgs, object?> run)>> m_methods = new(StringComparer.Ordinal);

    public MethodTable On(string name, Type[] parameters, Func<AndroidArgs, object?> run)
    {
        if (!m_methods.TryGetValue(name, out var overloads)) m_methods[name] = overloads = new();
        overloads.Add((parameters, run));
        return this;
    }

    /// <summary>A method returning nothing.</summary>
    public MethodTable On(string name, Type[] parameters, Action<AndroidArgs> run) => On(name, parameters, a => { run(a); return null; });

    public bool Has(string name) => m_methods.ContainsKey(name);

    public object? Dispatch(AndroidArgs args) => Resolve(args)(args);

    /// <summary>The overload the arguments fit; none fails as a missing Java method does.</summary>
    public Func<AndroidArgs, object?> Resolve(AndroidArgs args)
    {
        if (m_methods.TryGetValue(args.Method, out var overloads))
            foreach (var (parameters, run) in overloads)
                if (Fits(args, parameters)) return run;
        throw args.NoSuchMethod();
    }

    static bool Fits(AndroidArgs args, Type[] parameters)
    {
        if (args.Count != parameters.Length) return false;
        for (int i = 0; i < parameters.Length; i++)
        {
            var v = args[i];
            if (v == null ? parameters[i].IsValueType : !parameters[i].IsInstanceOfType(v)) return false;
        }
        return true;
    }
}
