// C# objects handed to Lua: one slot per live userdata, so the same object always comes back as the same Lua value.
using System.Runtime.CompilerServices;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

unsafe sealed class ObjectTable
{
    // The userdata body: a tag that marks it as ours, then the slot.
    internal const int Magic = 0x4D554C50;
    internal const int UserdataSize = 8;

    object?[] m_slots = new object?[256];
    readonly Stack<int> m_free = new();
    int m_next = 1;
    readonly Dictionary<object, int> m_byReference = new(ReferenceEqualityComparer.Instance);
    // Boxed values (enums, other structs) have no reference identity: equal values share a userdata.
    readonly Dictionary<object, int> m_byValue = new();

    public int LiveCount => m_byReference.Count + m_byValue.Count;

    Dictionary<object, int> MapFor(object o) => o.GetType().IsValueType ? m_byValue : m_byReference;

    /// <summary>The slot of a live userdata for the object, or 0.</summary>
    public int Find(object o) => MapFor(o).TryGetValue(o, out int id) ? id : 0;

    public int Add(object o)
    {
        int id = m_free.Count > 0 ? m_free.Pop() : m_next++;
        if (id >= m_slots.Length) Array.Resize(ref m_slots, m_slots.Length * 2);
        m_slots[id] = o;
        MapFor(o)[o] = id;
        return id;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? Get(int id) => (uint)id < (uint)m_slots.Length ? m_slots[id] : null;

    /// <summary>Called from the userdata's __gc: frees the slot, and the object's entry if it still points here.</summary>
    public void Remove(int id)
    {
        var o = Get(id);
        if (o is null) return;
        m_slots[id] = null;
        m_free.Push(id);
        var map = MapFor(o);
        if (map.TryGetValue(o, out int cur) && cur == id) map.Remove(o);
    }

    /// <summary>The slot stored in the userdata at idx, or 0 when the value is not one of ours.</summary>
    /// <remarks>
    /// One API call on this hot path: the type is not asked. A light userdata gives its own pointer here, and the light
    /// userdata a script can reach are NULL (cjson.null), small slot numbers (the runtime's upvalues) and C# function
    /// pointers (into mapped code), so anything below 64 KiB is refused and the rest is safe to read. The size is not
    /// checked either: LuaJIT's smallest allocation leaves 8 readable bytes behind any userdata header, and a foreign
    /// value would also have to carry the tag and a live slot number to pass.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int SlotOf(nint L, int idx)
    {
        int* p = (int*)lua_touserdata(L, idx);
        if ((nuint)p < 0x10000 || p[0] != Magic) return 0;
        return p[1];
    }
}
