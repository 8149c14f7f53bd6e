// Where raylib is loaded from. A published player carries it beside the program and loads it by that path: the
// runtime's own search by name finds the same file, but loads the culture data (ICU, about a millisecond) first,
// and that would sit before the window's thread starts. Elsewhere (the JIT build) the runtime's search stays.
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plume.Engine;

static class RaylibLibrary
{
    const string Name = "raylib", FileName = "libraylib.so";
    static int s_resolving;

    /// <summary>Called before the first raylib call of a window; later calls do nothing.</summary>
    public static void PreferBesideProgram()
    {
        if (Interlocked.Exchange(ref s_resolving, 1) != 0) return;
        string path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path)) return;
        NativeLibrary.SetDllImportResolver(typeof(Raylib).Assembly,
            (name, _, _) => name == Name && NativeLibrary.TryLoad(path, out var handle) ? handle : IntPtr.Zero);
    }
}
