// Bundle dependencies from references: cycles reported with the reference that closes them, lists made transitive.
namespace Plume.Engine;

/// <summary>
/// Resolve turns the bundle pairs collected from asset references into dependency lists. It first
/// runs Cycles, which finds the strongly connected groups with Tarjan's algorithm and asks
/// PathThrough for one readable loop in each. Only when no problem stands does it expand the lists,
/// since the recursive expansion could not end on a loop. Names are walked in ordinal order, so
/// equal input gives equal lists and messages.
/// </summary>
static class BundleGraph
{
    /// <summary>Complete sorted dependency lists per bundle; a cycle adds a problem and gives no lists.</summary>
    public static SortedDictionary<string, (string[] direct, string[] all)>? Resolve(
        IEnumerable<string> bundles, IReadOnlyDictionary<(string from, string to), ContentReference> edges, List<ContentProblem> problems)
    {
        var names = bundles.OrderBy(n => n, StringComparer.Ordinal).ToList();
        var direct = names.ToDictionary(n => n, _ => new SortedSet<string>(StringComparer.Ordinal));
        // Both ends of an edge must be among the given bundles: an unknown 'from' throws here, an
        // unknown 'to' later in Cycles. A bundle must not have an edge to itself; the caller
        // leaves those out.
        foreach (var (from, to) in edges.Keys) direct[from].Add(to);

        foreach (var cycle in Cycles(names, direct))
        {
            var (a, b) = (cycle[0], cycle[1]);
            var r = edges[(a, b)];
            problems.Add(new ContentProblem(r.File, r.NodePath, r.Field,
                $"dependency cycle between bundles: {string.Join(" -> ", cycle)} -> {a} (this reference to '{r.Reference.Path}' makes {a} depend on {b})"));
        }
        // The list belongs to the caller, so problems found before this call also give null, but
        // only after the cycles have been added to it.
        if (problems.Count > 0) return null;

        var all = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        SortedSet<string> Closure(string n)
        {
            if (all.TryGetValue(n, out var done)) return done;
            var set = new SortedSet<string>(StringComparer.Ordinal);
            // With a needing b and b needing c, Closure("a") holds b and c; a itself is not in its
            // own list.
            foreach (var d in direct[n]) { set.Add(d); set.UnionWith(Closure(d)); }
            return all[n] = set;
        }
        var result = new SortedDictionary<string, (string[], string[])>(StringComparer.Ordinal);
        foreach (var n in names) result[n] = (direct[n].ToArray(), Closure(n).ToArray());
        return result;
    }

    /// <summary>One cycle per strongly connected group of two or more bundles, starting at its first name.</summary>
    static List<List<string>> Cycles(List<string> names, Dictionary<string, SortedSet<string>> direct)
    {
        var cycles = new List<List<string>>();
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        int counter = 0;
        void Connect(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in direct[v])
            {
                if (!index.ContainsKey(w)) { Connect(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            // An unchanged low value means v is the first visited bundle of its group, and the
            // rest of the group lies above it on the stack.
            if (low[v] != index[v]) return;
            var group = new SortedSet<string>(StringComparer.Ordinal);
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            if (group.Count > 1) cycles.Add(PathThrough(group, direct));
        }
        foreach (var n in names) if (!index.ContainsKey(n)) Connect(n);
        return cycles;
    }

    // A walk from the group's first bundle back to itself inside the group (shortest, by breadth-first search).
    static List<string> PathThrough(SortedSet<string> group, Dictionary<string, SortedSet<string>> direct)
    {
        var start = group.Min!;
        var prev = new Dictionary<string, string>();
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            foreach (var w in direct[v])
            {
                if (!group.Contains(w)) continue;
                if (w == start)
                {
                    // prev leads from each bundle to the one that reached it, so for a -> b -> c
                    // -> a the walk back from c builds [a, b, c].
                    var path = new List<string> { v };
                    while (path[0] != start) path.Insert(0, prev[path[0]]);
                    return path;
                }
                if (prev.TryAdd(w, v)) queue.Enqueue(w);
            }
        }
        return group.ToList();
    }
}
