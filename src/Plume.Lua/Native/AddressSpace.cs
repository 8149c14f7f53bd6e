// The process's address space as /proc/self/maps shows it, and reservations of free ranges in it (no memory behind).
using System.Runtime.InteropServices;

namespace Plume.Lua.Native;

internal static class AddressSpace
{
    const int PROT_NONE = 0, MAP_PRIVATE = 0x2, MAP_ANONYMOUS = 0x20, MAP_NORESERVE = 0x4000, MAP_FIXED_NOREPLACE = 0x100000;
    public const ulong Page = 4096;

    [DllImport("libc")] static extern nint mmap(nint addr, nuint length, int prot, int flags, int fd, nint offset);
    [DllImport("libc")] static extern int munmap(nint addr, nuint length);

    public readonly record struct Range(ulong Start, ulong End)
    {
        public ulong Size => End - Start;
    }

    /// <summary>The mappings, lowest first, with their permissions and file names.</summary>
    public static List<(Range Range, string Perms, string Name)> Mappings()
    {
        var list = new List<(Range, string, string)>();
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            var bounds = parts[0].Split('-');
            // Convert reads hex without a culture: this runs first thing at start, before the culture data is loaded.
            list.Add((new Range(Convert.ToUInt64(bounds[0], 16), Convert.ToUInt64(bounds[1], 16)),
                parts[1], parts.Length > 5 ? parts[5].Trim() : ""));
        }
        list.Sort((a, b) => a.Item1.Start.CompareTo(b.Item1.Start));
        return list;
    }

    /// <summary>The free ranges within `within`, lowest first.</summary>
    public static List<Range> Gaps(Range within)
    {
        var gaps = new List<Range>();
        ulong at = within.Start;
        foreach (var (r, _, _) in Mappings())
        {
            if (r.End <= at) continue;
            if (r.Start >= within.End) break;
            if (r.Start > at) gaps.Add(new Range(at, r.Start));
            at = r.End;
        }
        if (at < within.End) gaps.Add(new Range(at, within.End));
        return gaps;
    }

    /// <summary>The executable mapping of the library whose path contains `name` (empty if there is none).</summary>
    public static Range CodeOf(string name) =>
        Mappings().FirstOrDefault(m => m.Perms.Contains('x') && m.Name.Contains(name, StringComparison.Ordinal)).Range;

    /// <summary>Reserves exactly this free range (page aligned) so that nothing else is mapped there; false if any of it is taken.</summary>
    public static bool Reserve(Range r)
    {
        nint p = mmap((nint)r.Start, (nuint)r.Size, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
        if (p == -1) return false;
        if ((ulong)p == r.Start) return true;
        munmap(p, (nuint)r.Size);   // a kernel without MAP_FIXED_NOREPLACE took it as a hint
        return false;
    }

    public static void Release(Range r) => munmap((nint)r.Start, (nuint)r.Size);
}
