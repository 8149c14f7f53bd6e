// Reserves every free page within 1 GB of LuaJIT's code, as a .NET process sometimes leaves it, so that LuaJIT finds
// no room for machine code; released on Dispose.
using System.Globalization;
using System.Runtime.InteropServices;

namespace Plume.Lua.Tests;

sealed class AddressSpaceCrowd : IDisposable
{
    const int PROT_NONE = 0, MAP_PRIVATE = 0x2, MAP_ANONYMOUS = 0x20, MAP_NORESERVE = 0x4000, MAP_FIXED_NOREPLACE = 0x100000;
    const ulong Reach = 1UL << 30, Page = 4096;

    [DllImport("libc", SetLastError = true)] static extern nint mmap(nint addr, nuint length, int prot, int flags, int fd, nint offset);
    [DllImport("libc", SetLastError = true)] static extern int munmap(nint addr, nuint length);

    readonly List<(nint At, nuint Size)> m_reserved = new();

    public long ReservedBytes => m_reserved.Sum(r => (long)r.Size);

    public static AddressSpaceCrowd AroundLuaJit()
    {
        _ = Native.LuaJitLibrary.Handle;
        var crowd = new AddressSpaceCrowd();
        // A second pass takes what other threads mapped and unmapped meanwhile.
        for (int pass = 0; pass < 3; pass++) crowd.FillHoles();
        return crowd;
    }

    void FillHoles()
    {
        var maps = File.ReadAllLines("/proc/self/maps").Select(Parse).OrderBy(m => m.Start).ToList();
        var code = maps.First(m => m.Name.Contains("libluajit", StringComparison.Ordinal) && m.Perms.Contains('x'));
        ulong lo = code.Start - Reach, hi = code.End + Reach, at = lo;
        foreach (var m in maps.Append((Start: hi, End: hi, Perms: "", Name: "")))
        {
            if (m.End <= lo || m.Start > hi) continue;
            if (m.Start > at) Reserve(at, Math.Min(m.Start, hi) - at);
            at = Math.Max(at, m.End);
        }
    }

    void Reserve(ulong at, ulong size)
    {
        size &= ~(Page - 1);
        if (size == 0) return;
        nint p = mmap((nint)at, (nuint)size, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
        if (p == -1) return;   // taken meanwhile
        if ((ulong)p != at) { munmap(p, (nuint)size); return; }   // a kernel without MAP_FIXED_NOREPLACE
        m_reserved.Add((p, (nuint)size));
    }

    static (ulong Start, ulong End, string Perms, string Name) Parse(string line)
    {
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        var range = parts[0].Split('-');
        return (ulong.Parse(range[0], NumberStyles.HexNumber), ulong.Parse(range[1], NumberStyles.HexNumber), parts[1],
            parts.Length > 5 ? parts[5] : "");
    }

    public void Dispose()
    {
        foreach (var (at, size) in m_reserved) munmap(at, size);
        m_reserved.Clear();
    }
}
