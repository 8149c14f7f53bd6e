// Room for LuaJIT's machine code near its library.
//
// On x86-64 LuaJIT maps its code areas within 1 GB of its own code: it asks the kernel for random addresses in that
// range and keeps only a mapping that lands there. In a .NET process the GC's reservation, the runtime's code heap near
// its library and glibc's thread arenas cover most of that range, and each Lua state's heap takes more of what is left,
// so a state can find no room for any code area (jitguard.lua says what LuaJIT then does).
//
// So, right after LuaJIT is loaded, the largest free hole within reach (up to MaxSize) is reserved. The first state to
// open while it is unused gets it as its one code area (sizemcode = maxmcode = its size) and has that area allocated at
// once: the hole is freed while every free hole above it that could hold the area is reserved for the moment, so that
// when LuaJIT's random address is taken the kernel hands out this hole. When that state closes, the hole is reserved
// again for the next one.
namespace Plume.Lua.Native;

internal static class MachineCodeRoom
{
    const ulong MaxSize = 8 << 20, MinSize = 64 << 10, Align = 64 << 10;
    // What LuaJIT accepts is a little more than 1 GB - 2 MB from the start of its exit handler; this keeps clear of the edges.
    const ulong Reach = (1UL << 30) - (4UL << 20);
    const ulong StackClearance = 256UL << 20;

    static readonly object s_lock = new();
    static AddressSpace.Range s_room;   // empty when there is none
    static LuaState? s_owner;

    /// <summary>Whether the room is there and no open state has it.</summary>
    public static bool IsFree
    {
        get { lock (s_lock) return s_owner == null && s_room.Size != 0; }
    }

    /// <summary>Called once, right after LuaJIT is loaded from this path.</summary>
    public static void ReserveNearLuaJit(string libraryPath)
    {
        var code = AddressSpace.CodeOf(Path.GetFileName(libraryPath));
        if (code.Size == 0) return;
        var within = new AddressSpace.Range(code.End - Reach, code.Start + Reach);
        var best = AddressSpace.Gaps(within).MaxBy(g => g.Size);
        ulong start = (best.Start + Align - 1) & ~(Align - 1);
        if (best.End <= start) return;
        ulong size = Math.Min(MaxSize, (best.End - start) & ~(Align - 1));
        var room = new AddressSpace.Range(start, start + size);
        if (size >= MinSize && AddressSpace.Reserve(room)) s_room = room;
    }

    /// <summary>Gives a new state the room, if it is free, with its code area allocated there.</summary>
    public static void Give(LuaState lua)
    {
        lock (s_lock)
        {
            if (s_owner == null && s_room.Size != 0) Allocate(lua, s_room);
        }
    }

    static void Allocate(LuaState lua, AddressSpace.Range room)
    {
        lua.DoString($"jit.opt.start('sizemcode={room.Size >> 10}', 'maxmcode={room.Size >> 10}')", "=jitroom");
        // Holes up to the kernel's top for new mappings, which is well below the main stack (kept clear of its growth).
        var stack = AddressSpace.Mappings().First(m => m.Name == "[stack]").Range;
        var above = AddressSpace.Gaps(new AddressSpace.Range(room.End, stack.Start - StackClearance))
            .Where(g => g.Size >= room.Size && AddressSpace.Reserve(g)).ToList();
        try
        {
            AddressSpace.Release(room);
            s_owner = lua;
            // A loop hot enough to be compiled: its trace takes the state's first and only code area.
            lua.DoString("local s = 0 for i = 1, 200 do s = s + i end", "=jitroom");
        }
        catch
        {
            s_owner = null;
            if (!AddressSpace.Reserve(room)) s_room = default;
            throw;
        }
        finally
        {
            foreach (var g in above) AddressSpace.Release(g);
        }
    }

    /// <summary>After a state has closed: its room (LuaJIT has unmapped its code) is reserved again for the next state.</summary>
    public static void TakeBack(LuaState lua)
    {
        lock (s_lock)
        {
            if (!ReferenceEquals(s_owner, lua)) return;
            s_owner = null;
            if (!AddressSpace.Reserve(s_room)) s_room = default;
        }
    }
}
