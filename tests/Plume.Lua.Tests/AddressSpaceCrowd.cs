// Reserves every free page within 1 GB of LuaJIT's code, as a .NET process sometimes leaves that range, so that LuaJIT
// finds no room there for machine code of its own choosing; released on Dispose.
using Plume.Lua.Native;

namespace Plume.Lua.Tests;

sealed class AddressSpaceCrowd : IDisposable
{
    const ulong Reach = 1UL << 30;
    readonly List<AddressSpace.Range> m_reserved = new();

    public static AddressSpaceCrowd AroundLuaJit()
    {
        _ = LuaJitLibrary.Handle;
        var crowd = new AddressSpaceCrowd();
        var code = AddressSpace.CodeOf("luajit");
        // Later passes take what other threads mapped and unmapped meanwhile.
        for (int pass = 0; pass < 3; pass++)
            foreach (var gap in AddressSpace.Gaps(new AddressSpace.Range(code.Start - Reach, code.End + Reach)))
                if (AddressSpace.Reserve(gap)) crowd.m_reserved.Add(gap);
        return crowd;
    }

    public void Dispose()
    {
        foreach (var r in m_reserved) AddressSpace.Release(r);
        m_reserved.Clear();
    }
}
