// Finds component types by name in the engine, the host and any loaded assembly built on the engine.
using System.Reflection;

namespace Plume.Engine;

public static class ComponentTypes
{
    static readonly object s_lock = new();
    static Dictionary<string, List<Type>>? s_byName;
    static int s_loads, s_builtAt = -1;
    static bool s_hostTried;

    // The load event only counts: taking the lock there could wait on a thread that is itself waiting on the loader.
    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref s_loads);

    /// <summary>The component type of that simple or full name; null with a reason when none or several match.</summary>
    public static Type? Find(string name, out string? error)
    {
        var map = Map();
        if (map.TryGetValue(name, out var found))
        {
            if (found.Count == 1) { error = null; return found[0]; }
            error = $"component type name '{name}' is ambiguous ({string.Join(", ", found.Select(t => t.FullName))}); use the full name";
            return null;
        }
        error = $"unknown component type '{name}'";
        return null;
    }

    static Dictionary<string, List<Type>> Map()
    {
        lock (s_lock)
        {
            if (!s_hostTried)
            {
                s_hostTried = true;
                // The host's components are found by name before any of its code has run.
                try { Assembly.Load("Plume.Host"); } catch (IOException) { } catch (BadImageFormatException) { }
            }
            int loads = Volatile.Read(ref s_loads);
            if (s_byName != null && s_builtAt == loads) return s_byName;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var engine = typeof(Component).Assembly;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm != engine && !asm.GetReferencedAssemblies().Any(a => a.Name == engine.GetName().Name)) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types)
                {
                    if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                    Add(map, t.Name, t);
                    if (t.FullName != null) Add(map, t.FullName.Replace('+', '.'), t);
                }
            }
            s_builtAt = loads;
            return s_byName = map;
        }
    }

    static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
