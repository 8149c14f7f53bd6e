// Room for LuaJIT's machine code near its library.
//
// On x86-64 LuaJIT maps its code areas within 1 GB of its own code: it asks the kernel for random addresses in that
// range and keeps only a mapping that lands there. In a .NET process the GC's reservation, the runtime's code heap near
// its library and glibc's thread arenas cover most of that range, and each Lua state's heap takes more of what is left,
// so a state can find no room for any code area (jitguard.lua says what LuaJIT then does).
//
// So LuaJIT is loaded beside a free hole large enough for the room where there is one (LoadBesideFreeSpace), right after
// that the largest free hole within reach (up to MaxSize) is reserved, and LuaJIT's own
// mmap and munmap go through native/coderoom.c: it maps each code area over a free part of the room and reserves the part
// again when LuaJIT frees it (after a flush, when a state closes), so the room stays LuaJIT's for the whole process.
// Every state asks for areas of the room's area size and may fill the whole room; states open at once share it.
namespace Plume.Lua.Native;

internal static unsafe class MachineCodeRoom
{
    // coderoom.c's area size and the most areas it keeps.
    const ulong Area = 64 << 10, MaxSize = 128 * Area;
    // What LuaJIT accepts is a little more than 1 GB - 2 MB from the start of its exit handler; this keeps clear of the edges.
    const ulong Reach = (1UL << 30) - (4UL << 20);

    static AddressSpace.Range s_room;   // empty when there is none

    /// <summary>The room's place (empty when there is none).</summary>
    public static AddressSpace.Range Room => s_room;

    /// <summary>Bytes of the room that hold code areas now.</summary>
    public static ulong InUse => s_room.Size == 0 ? 0 : LuaShim.CodeRoomUsed();

    /// <summary>
    /// What a new state runs before any other code (null without a room, leaving LuaJIT's defaults): areas of the size
    /// the room takes, up to the room's size in all.
    /// </summary>
    public static string? JitOptions => s_room.Size == 0 ? null : $"jit.opt.start('sizemcode={Area >> 10}', 'maxmcode={s_room.Size >> 10}')";

    /// <summary>
    /// Runs `load` (the dlopen of the library at this path) so that the library lands beside a free hole that can hold the
    /// whole room: the kernel maps a library at the top of the highest free hole below its other libraries that fits, so
    /// every hole above the highest one that can hold both, and that could hold the library, is reserved for the moment.
    /// </summary>
    public static IntPtr LoadBesideFreeSpace(string libraryPath, Func<IntPtr> load)
    {
        ulong span = Path.IsPathRooted(libraryPath) ? LoadSpan(libraryPath) : 0;
        // The dynamic loader itself was mapped first, at the top of where the kernel maps from above.
        var loader = AddressSpace.Mappings().LastOrDefault(m => m.Name.Contains("/ld-linux", StringComparison.Ordinal)).Range;
        var held = new List<AddressSpace.Range>();
        if (span != 0 && loader.Size != 0)
        {
            var gaps = AddressSpace.Gaps(new AddressSpace.Range(AddressSpace.Page, loader.End));
            int chosen = gaps.FindLastIndex(g => g.Size >= span + MaxSize + Area);
            if (chosen >= 0)
                foreach (var g in gaps.Skip(chosen + 1))
                    if (g.Size >= span && AddressSpace.Reserve(g)) held.Add(g);
        }
        try { return load(); }
        finally { foreach (var g in held) AddressSpace.Release(g); }
    }

    // The bytes an ELF64 shared library's loadable segments span once mapped (0 when the file is not one).
    static ulong LoadSpan(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        var ident = reader.ReadBytes(5);
        if (ident.Length < 5 || ident[0] != 0x7f || ident[1] != 'E' || ident[2] != 'L' || ident[3] != 'F' || ident[4] != 2) return 0;
        reader.BaseStream.Position = 0x20;
        ulong headers = reader.ReadUInt64();
        reader.BaseStream.Position = 0x36;
        int size = reader.ReadUInt16(), count = reader.ReadUInt16();
        ulong low = ulong.MaxValue, high = 0;
        for (int i = 0; i < count; i++)
        {
            reader.BaseStream.Position = (long)headers + i * size;
            if (reader.ReadUInt32() != 1) continue;   // PT_LOAD
            reader.BaseStream.Position += 12;
            ulong vaddr = reader.ReadUInt64();
            reader.BaseStream.Position += 16;
            ulong memsz = reader.ReadUInt64();
            low = Math.Min(low, vaddr & ~(AddressSpace.Page - 1));
            high = Math.Max(high, (vaddr + memsz + AddressSpace.Page - 1) & ~(AddressSpace.Page - 1));
        }
        return high > low ? high - low : 0;
    }

    /// <summary>Called once, right after LuaJIT is loaded from this path as this dlopen handle.</summary>
    public static void ReserveNearLuaJit(string libraryPath, IntPtr library)
    {
        var code = AddressSpace.CodeOf(Path.GetFileName(libraryPath));
        if (code.Size == 0) return;
        var within = new AddressSpace.Range(code.End - Reach, code.Start + Reach);
        var best = AddressSpace.Gaps(within).MaxBy(g => g.Size);
        ulong start = (best.Start + Area - 1) & ~(Area - 1);
        if (best.End <= start) return;
        ulong size = Math.Min(MaxSize, (best.End - start) & ~(Area - 1));
        var room = new AddressSpace.Range(start, start + size);
        if (size < Area || !AddressSpace.Reserve(room)) return;
        if (LuaShim.InstallCodeRoom(library, (nuint)room.Start, (nuint)room.Size) != 0) s_room = room;
        else AddressSpace.Release(room);
    }
}
