// Finds component types by name in the generated type tables of the engine, the host and any assembly built on the
// engine (and, in the JIT build, by reflection in an assembly that has no table).
namespace Plume.Engine;

public static class ComponentTypes
{
    static readonly object s_lock = new();
    static Dictionary<string, List<Type>>? s_byName;
    static (int Loads, int Tables) s_builtAt = (-1, -1);
    static int s_loads;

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
            int loads = Volatile.Read(ref s_loads);
            if (s_byName != null && s_builtAt == (loads, StoredTypes.Version)) return s_byName;
            var untabled = new List<Type>();
            // Assemblies loaded since the last look may bring tables or untabled components.
            if (UntabledTypes.IsSupported)
                foreach (var asm in UntabledTypes.EngineAssemblies())
                    if (!StoredTypes.HasTable(asm)) untabled.AddRange(UntabledTypes.ComponentTypesOf(asm));
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var entry in StoredTypes.All.OrderBy(e => e.Type.FullName, StringComparer.Ordinal))
                if (entry.Create != null && typeof(Component).IsAssignableFrom(entry.Type)) Add(map, entry.Type);
            foreach (var t in untabled) Add(map, t);
            s_builtAt = (loads, StoredTypes.Version);
            return s_byName = map;
        }
    }

    static void Add(Dictionary<string, List<Type>> map, Type t)
    {
        Add(map, t.Name, t);
        if (t.FullName != null) Add(map, t.FullName.Replace('+', '.'), t);
    }

    static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
