// The process's address space as /proc/self/maps shows it, and reservations of free ranges in it (no memory behind).
using System.Globalization;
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
        // Parsed in place: a .NET process has hundreds of mappings and LuaJIT's load reads them four times, so strings
        // split out of every line were a good part of what start-up allocated. Neighbours share permissions and files.
        string text = File.ReadAllText("/proc/self/maps");
        var list = new List<(Range, string, string)>();
        string perms = "", name = "";
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            var rest = line.TrimStart();
            if (rest.IsEmpty) continue;
            var bounds = Field(ref rest);
            var p = Field(ref rest);
            for (int i = 0; i < 3; i++) Field(ref rest);   // offset, device, inode
            var file = rest.Trim();
            int dash = bounds.IndexOf('-');
            var range = new Range(ulong.Parse(bounds[..dash], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                ulong.Parse(bounds[(dash + 1)..], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
            if (!p.SequenceEqual(perms)) perms = p.ToString();
            if (!file.SequenceEqual(name)) name = file.ToString();
            list.Add((range, perms, name));
        }
        list.Sort((a, b) => a.Item1.Start.CompareTo(b.Item1.Start));
        return list;
    }

    // The next space-separated field of the line, and the line after it.
    static ReadOnlySpan<char> Field(ref ReadOnlySpan<char> rest)
    {
        int end = rest.IndexOf(' ');
        var field = end < 0 ? rest : rest[..end];
        rest = end < 0 ? ReadOnlySpan<char>.Empty : rest[(end + 1)..].TrimStart(' ');
        return field;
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
