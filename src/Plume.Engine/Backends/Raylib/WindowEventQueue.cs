// The window's input events in arrival order. Raylib samples button and key state once per frame, so a press and
// release between two frames are lost; its window layer (GLFW, built into the raylib library) hands every event to
// callbacks first. The queue puts its own callbacks in front of raylib's: each event is written down, then passed on,
// so raylib's own state stays as it was. The setters are internal to the library: they are found by name in its
// symbol table. Without them (another build of the library) the backend samples state as before.
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plume.Engine;

sealed unsafe class WindowEventQueue
{
    public enum Kind : byte { Move, Button, Scroll, Key, Char }

    /// <summary>One event: Move and Scroll carry X and Y, Button and Key the code in A and press (1), release (0)
    /// or repeat (2) in B, Char the code point in A.</summary>
    public readonly record struct Event(Kind Kind, int A, int B, float X, float Y);

    const int Capacity = 1024;
    static WindowEventQueue? s_queue;

    readonly Event[] m_events = new Event[Capacity];
    int m_count;
    delegate* unmanaged[Cdecl]<nint, int, int, int, void> m_nextButton;
    delegate* unmanaged[Cdecl]<nint, double, double, void> m_nextMove, m_nextScroll;
    delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> m_nextKey;
    delegate* unmanaged[Cdecl]<nint, uint, void> m_nextChar;

    WindowEventQueue() { }

    /// <summary>The library's callback setters, read from its file: no window is needed, so this runs while one opens.
    /// Null (and the reason) when the library does not allow it.</summary>
    public static nint[]? FindSetters(out string? why)
    {
        why = null;
        try
        {
            var setters = RaylibSymbols.Find("glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback",
                "glfwSetKeyCallback", "glfwSetCharCallback");
            if (setters == null) why = "the raylib library has no symbol table to find its window callbacks in";
            return setters;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or InvalidDataException)
        {
            why = ex.Message;
            return null;
        }
    }

    /// <summary>Hooks the open window's callbacks through the setters <see cref="FindSetters"/> found; null (and the
    /// reason) without them.</summary>
    public static WindowEventQueue? Install(nint[]? setters, ref string? why)
    {
        if (setters == null) return null;
        try
        {
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) { why = "no window handle"; return null; }
            var q = new WindowEventQueue();
            s_queue = q;
            q.m_nextButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)
                ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setters[0])(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            q.m_nextMove = (delegate* unmanaged[Cdecl]<nint, double, double, void>)
                ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setters[1])(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnMove);
            q.m_nextScroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)
                ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setters[2])(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
            q.m_nextKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)
                ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setters[3])(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
            q.m_nextChar = (delegate* unmanaged[Cdecl]<nint, uint, void>)
                ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setters[4])(window, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
            return q;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            why = ex.Message;
            return null;
        }
    }

    /// <summary>The events since the last call, oldest first; valid until the next window poll.</summary>
    public ReadOnlySpan<Event> Take()
    {
        var span = new ReadOnlySpan<Event>(m_events, 0, m_count);
        m_count = 0;
        return span;
    }

    void Add(in Event e)
    {
        // A frame with more events than this keeps the newest state through raylib's own sampling.
        if (m_count < Capacity) m_events[m_count++] = e;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        var q = s_queue!;
        q.Add(new Event(Kind.Button, button, action, 0, 0));
        if (q.m_nextButton != null) q.m_nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void OnMove(nint window, double x, double y)
    {
        var q = s_queue!;
        q.Add(new Event(Kind.Move, 0, 0, (float)x, (float)y));
        if (q.m_nextMove != null) q.m_nextMove(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void OnScroll(nint window, double x, double y)
    {
        var q = s_queue!;
        q.Add(new Event(Kind.Scroll, 0, 0, (float)x, (float)y));
        if (q.m_nextScroll != null) q.m_nextScroll(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        var q = s_queue!;
        q.Add(new Event(Kind.Key, key, action, 0, 0));
        if (q.m_nextKey != null) q.m_nextKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void OnChar(nint window, uint codepoint)
    {
        var q = s_queue!;
        q.Add(new Event(Kind.Char, (int)codepoint, 0, 0, 0));
        if (q.m_nextChar != null) q.m_nextChar(window, codepoint);
    }
}

/// <summary>Addresses of functions inside the loaded raylib library, read from its ELF symbol table.</summary>
static class RaylibSymbols
{
    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo { public nint FileName, FileBase, SymbolName, SymbolAddress; }

    [DllImport("libc.so.6")] static extern int dladdr(nint address, out DlInfo info);

    /// <summary>The functions' addresses in the names' order, or null when the library has no symbol table.</summary>
    public static nint[]? Find(params string[] names)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle)) return null;
        nint known = NativeLibrary.GetExport(handle, "GetWindowHandle");
        if (dladdr(known, out var info) == 0 || info.FileName == 0) return null;
        string path = Marshal.PtrToStringUTF8(info.FileName)!;
        // Mapped, not read: only the section table and the symbol table's pages are touched (the file is megabytes).
        ulong[]? offsets;
        using (var elf = MappedFile.Open(path))
            offsets = elf == null ? null : ReadSymbols(elf.Span, [.. names, "GetWindowHandle"]);
        if (offsets == null) return null;
        // The exported function checks that offsets and the load address agree.
        if (info.FileBase + (nint)offsets[^1] != known) return null;
        var found = new nint[names.Length];
        for (int i = 0; i < names.Length; i++) found[i] = info.FileBase + (nint)offsets[i];
        return found;
    }

    static ulong[]? ReadSymbols(ReadOnlySpan<byte> elf, string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[4] != 2) return null;   // 64-bit ELF only
        ulong shoff = U64(elf, 0x28);
        int shentsize = U16(elf, 0x3A), shnum = U16(elf, 0x3C);
        var wanted = Array.ConvertAll(names, System.Text.Encoding.ASCII.GetBytes);
        var result = new ulong[names.Length];
        int left = names.Length;
        for (int s = 0; s < shnum; s++)
        {
            int sh = checked((int)shoff + s * shentsize);
            if (U32(elf, sh + 4) != 2) continue;   // SHT_SYMTAB
            long off = (long)U64(elf, sh + 0x18), size = (long)U64(elf, sh + 0x20);
            int link = (int)U32(elf, sh + 0x28);
            int strSh = checked((int)shoff + link * shentsize);
            long strOff = (long)U64(elf, strSh + 0x18);
            for (long p = off; p + 24 <= off + size && left > 0; p += 24)
            {
                int nameAt = (int)(strOff + U32(elf, (int)p));
                int end = elf[nameAt..].IndexOf((byte)0);
                var name = elf.Slice(nameAt, end);
                for (int i = 0; i < names.Length; i++)
                {
                    if (result[i] != 0 || !name.SequenceEqual(wanted[i])) continue;
                    result[i] = U64(elf, (int)p + 8);
                    left--;
                }
            }
        }
        return left == 0 ? result : null;
    }

    static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
