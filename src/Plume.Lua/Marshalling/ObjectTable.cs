// C# objects handed to Lua: one slot per live userdata, so the same object always comes back as the same Lua value.
// The userdata have no __gc (a finaliser per object costs more than everything else a message does): the state keeps
// them in a weak-valued cache by slot, and a slot whose cache entry has gone is released here by a sweep.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

unsafe sealed class ObjectTable : IDisposable
{
    // The userdata body: a tag that marks it as ours, the slot, and the slot's generation when it was made.
    internal const int Magic = 0x4D554C50;
    const int LeastSweepInterval = 256;

    object?[] m_slots = new object?[256];
    // Bumped at every release: a userdata outliving its cache entry (one only a finaliser of another userdata still
    // reaches, which LuaJIT drops from weak tables) then names no object, never the next one in its slot.
    int[] m_generations = new int[256];
    readonly Stack<int> m_free = new();
    int m_next = 1;
    readonly Dictionary<object, int> m_byReference = new(ReferenceEqualityComparer.Instance);
    // Boxed values (enums, other structs) have no reference identity: equal values share a userdata.
    readonly Dictionary<object, int> m_byValue = new();
    // A sweep costs one look per slot, so one is due only after as many adds as there were live objects at the last
    // (amortised O(1) per object), and only once Lua has finished a collection cycle since (before that nothing can
    // have been collected). What waits for release stays bounded by what one cycle leaves.
    int m_addsSinceSweep, m_sweepAfter = LeastSweepInterval, m_cyclesAtSweep;
    byte[] m_gone = Array.Empty<byte>();
    // Native memory, written by the state's collector (see plume_countcycles) until the state is closed.
    readonly int* m_cycles = (int*)NativeMemory.AllocZeroed(sizeof(int));

    public int LiveCount => m_byReference.Count + m_byValue.Count;

    /// <summary>The counter of finished collection cycles, for the state to hand to its collector.</summary>
    public int* CycleCounter => m_cycles;

    public bool SweepDue => m_addsSinceSweep >= m_sweepAfter && *m_cycles != m_cyclesAtSweep;

    Dictionary<object, int> MapFor(object o) => o is ValueType ? m_byValue : m_byReference;

    /// <summary>The slot last given to the object, or 0; its userdata may have been collected since.</summary>
    public int Find(object o) => MapFor(o).TryGetValue(o, out int id) ? id : 0;

    /// <summary>
    /// Takes a slot for an object whose userdata is about to be made, and the generation that userdata must carry;
    /// <see cref="Commit"/> then gives the slot the object. Making the userdata may run a collection step whose
    /// finalisers call C# (and sweep): until then the slot is neither free nor holding anything to release.
    /// </summary>
    public int Reserve(out int generation)
    {
        m_addsSinceSweep++;
        int id = m_free.Count > 0 ? m_free.Pop() : m_next++;
        if (id >= m_slots.Length)
        {
            Array.Resize(ref m_slots, m_slots.Length * 2);
            Array.Resize(ref m_generations, m_slots.Length);
        }
        generation = m_generations[id];
        return id;
    }

    public void Commit(int id, object o)
    {
        m_slots[id] = o;
        MapFor(o)[o] = id;
    }

    object? Get(int id) => (uint)id < (uint)m_slots.Length ? m_slots[id] : null;

    /// <summary>Frees a slot whose userdata Lua has collected (its weak cache entry is empty), releasing the object.</summary>
    public void Remove(int id)
    {
        var o = Get(id);
        if (o is null) return;
        m_slots[id] = null;
        m_generations[id]++;
        m_free.Push(id);
        // A finaliser that pushed the same object while its userdata was being made gave it a second slot.
        var map = MapFor(o);
        if (map.TryGetValue(o, out int current) && current == id) map.Remove(o);
    }

    /// <summary>Releases every slot whose userdata has been collected; cache is the registry reference of the weak cache.</summary>
    public void Sweep(nint L, int cache)
    {
        if (m_gone.Length < m_next) m_gone = new byte[m_slots.Length];
        fixed (byte* gone = m_gone) Native.LuaShim.Sweep(L, cache, gone, m_next);
        for (int id = 1; id < m_next; id++)
            if (m_gone[id] != 0 && m_slots[id] != null) Remove(id);
        m_addsSinceSweep = 0;
        m_cyclesAtSweep = *m_cycles;
        m_sweepAfter = Math.Max(LeastSweepInterval, LiveCount);
    }

    /// <summary>Frees the cycle counter: only once the state is closed.</summary>
    public void Dispose() => NativeMemory.Free(m_cycles);

    /// <summary>The object of our userdata at idx, or null for anything else (and for a userdata whose slot was released).</summary>
    /// <remarks>
    /// One API call on this hot path: the type is not asked. A light userdata gives its own pointer here, and the light
    /// userdata a script can reach are NULL (cjson.null), small slot numbers (the runtime's upvalues) and C# function
    /// pointers (into mapped code), so anything below 64 KiB is refused and the rest is safe to read. The size is not
    /// checked either: LuaJIT's smallest allocation leaves 8 readable bytes behind any userdata header, and the chunk
    /// header after it the next 4 (read only behind our tag); a foreign value would also have to carry the tag, a live
    /// slot number and its generation to pass.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? ObjectAt(nint L, int idx) => ObjectAt((int*)lua_touserdata(L, idx));

    /// <summary>The object of a userdata body (the FFI hands a userdata to C as the address of its body), or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? ObjectAt(int* p)
    {
        if ((nuint)p < 0x10000 || p[0] != Magic) return null;
        uint id = (uint)p[1];
        var slots = m_slots;
        var generations = m_generations;
        return id < (uint)slots.Length && id < (uint)generations.Length && generations[id] == p[2] ? slots[id] : null;
    }
}
