// Room for LuaJIT's machine code near its library.
//
// On x86-64 LuaJIT maps its code areas within 1 GB of its own code: it asks the kernel for random addresses in that
// range and keeps only a mapping that lands there. In a .NET process the GC's reservation, the runtime's code heap near
// its library and glibc's thread arenas cover most of that range (in some starts all of it), so a state can find no
// room for any code area (State/JitGuard.cs says what LuaJIT then does).
//
// So the library is loaded at the top of a free hole that can hold the room as well (LoadBesideFreeSpace), the room is
// reserved right below it, and LuaJIT's own mmap and munmap go to native/coderoom.c, which maps each code area over a
// free part of the room and reserves the part again when LuaJIT frees it. The room is never unmapped: nothing else
// of the process can land in it, and no state loses it to a flush or to another state's closing.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Plume.Lua.Native;

internal static unsafe class MachineCodeRoom
{
    const ulong MaxSize = 32 << 20, MinSize = 256 << 10, Unit = 64 << 10;
    // What LuaJIT accepts is a little more than 1 GB - 2 MB from the start of its exit handler; this keeps clear of the edges.
    const ulong Reach = (1UL << 30) - (4UL << 20);

    static AddressSpace.Range s_room;   // empty when there is none
    static delegate* unmanaged[Cdecl]<nuint> s_used;
    // The room's count of code-area requests it had no space for; a zero of its own while there is no room.
    static nuint* s_refused = (nuint*)NativeMemory.AllocZeroed((nuint)sizeof(nuint));

    /// <summary>The room's size once LuaJIT's code areas go there (0 when they do not).</summary>
    public static ulong Size => s_used == null ? 0 : s_room.Size;

    /// <summary>Bytes of the room holding code areas of open states now.</summary>
    public static ulong UsedBytes => s_used == null ? 0 : s_used();

    /// <summary>How many code areas LuaJIT asked the room for when it had no space left (it only ever grows).</summary>
    public static nuint Refused
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Volatile.Read(ref *s_refused);
    }

    /// <summary>The most code a state keeps before LuaJIT flushes it (its own default is 512 KB).</summary>
    public static string? JitOptions => Size == 0 ? null : $"jit.opt.start('maxmcode={Math.Min(Size, 8UL << 20) >> 10}')";

    /// <summary>
    /// Runs `load` (the dlopen of the library at this path) so that the library lands above a free hole that can hold
    /// the room: the kernel maps a library at the top of the highest free hole (below the libraries mapped before) that
    /// fits, so every hole above the highest one that can hold both, and that could hold the library, is reserved for
    /// the moment. Threads mapping memory meanwhile may still take the spot; ReserveNearLuaJit then takes what is left.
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
            int chosen = gaps.FindLastIndex(g => g.Size >= span + MaxSize + Unit);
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

    /// <summary>Called once, right after LuaJIT is loaded from this path: reserves the largest free hole within reach (up to MaxSize).</summary>
    public static void ReserveNearLuaJit(string libraryPath)
    {
        var code = AddressSpace.CodeOf(Path.GetFileName(libraryPath));
        if (code.Size == 0) return;
        var within = new AddressSpace.Range(code.End - Reach, code.Start + Reach);
        var gaps = AddressSpace.Gaps(within);
        if (gaps.Count == 0) return;
        var best = gaps.MaxBy(g => g.Size);
        // The top of a hole below the library, the bottom of one above it: nearest to the code either way.
        ulong low = (best.Start + Unit - 1) & ~(Unit - 1), high = best.End & ~(Unit - 1);
        if (high <= low) return;
        ulong start = best.End <= code.Start ? Math.Max(low, high - MaxSize) : low;
        ulong size = Math.Min(MaxSize, high - start);
        var room = new AddressSpace.Range(start, start + size);
        if (size >= MinSize && AddressSpace.Reserve(room)) s_room = room;
    }

    /// <summary>
    /// Sends LuaJIT's mmap and munmap to the room (native/coderoom.c, in the shim). Called once the shim is loaded, before
    /// any state compiles; without the room, or when the library has no such entries, LuaJIT keeps its own.
    /// </summary>
    public static void HandToLuaJit(IntPtr luajit, Func<string, IntPtr> shimSymbol)
    {
        if (s_room.Size == 0) return;
        var install = (delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint, int>)shimSymbol("plume_coderoom_install");
        if (install(luajit, (nuint)s_room.Start, (nuint)s_room.Size) == 1)
        {
            s_used = (delegate* unmanaged[Cdecl]<nuint>)shimSymbol("plume_coderoom_used");
            s_refused = ((delegate* unmanaged[Cdecl]<nuint*>)shimSymbol("plume_coderoom_refused"))();
        }
        else
        {
            AddressSpace.Release(s_room);
            s_room = default;
        }
    }
}
