// The process's mappings as the room for LuaJIT's machine code reads them: the kernel's list, with a region reserved
// here showing up as one free-of-name mapping, and the libraries by path.
using Plume.Lua.Native;

namespace Plume.Lua.Tests;

public class AddressSpaceTests
{
    [Fact]
    public void Mappings_are_ordered_page_ranges_with_their_permissions_and_files()
    {
        _ = LuaJitLibrary.Handle;
        var maps = AddressSpace.Mappings();
        Assert.True(maps.Count > 10);
        for (int i = 0; i < maps.Count; i++)
        {
            var (r, perms, _) = maps[i];
            Assert.True(r.Start < r.End && r.Start % AddressSpace.Page == 0 && r.End % AddressSpace.Page == 0, $"{r}");
            Assert.Matches("^[r-][w-][x-][ps]$", perms);
            if (i > 0) Assert.True(maps[i - 1].Range.End <= r.Start, $"{maps[i - 1].Range} overlaps {r}");
        }
        Assert.Contains(maps, m => m.Name == "[stack]");
        // The library's file is its versioned name, not the name it was loaded by.
        var luajit = maps.First(m => m.Name.StartsWith('/') && m.Name.Contains("libluajit", StringComparison.Ordinal) && m.Perms[2] == 'x');
        Assert.Equal(luajit.Range, AddressSpace.CodeOf("libluajit"));

        // A free range reserved here is listed by itself, with no file.
        var gap = AddressSpace.Gaps(new AddressSpace.Range(1UL << 32, 1UL << 46)).First(g => g.Size >= 3 * AddressSpace.Page);
        var mine = new AddressSpace.Range(gap.Start + AddressSpace.Page, gap.Start + 2 * AddressSpace.Page);
        Assert.True(AddressSpace.Reserve(mine));
        try { Assert.Contains(AddressSpace.Mappings(), m => m.Range == mine && m.Perms == "---p" && m.Name == ""); }
        finally { AddressSpace.Release(mine); }
    }
}
