// The window's OpenGL context as GLX knows it, so a context made current on one thread can be released there and
// made current on another (GLX allows a context to be current on one thread at a time, any thread).
using System.Runtime.InteropServices;

namespace Plume.Engine;

readonly record struct GlxContext(IntPtr Display, ulong Drawable, IntPtr Context)
{
    const string Library = "libGL.so.1";

    /// <summary>The context current on this thread, or null when there is none or GLX is not what draws.</summary>
    public static GlxContext? Current()
    {
        try
        {
            var context = glXGetCurrentContext();
            if (context == IntPtr.Zero) return null;
            return new GlxContext(glXGetCurrentDisplay(), glXGetCurrentDrawable(), context);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Leaves this thread with no current context.</summary>
    public bool Release() => glXMakeCurrent(Display, 0, IntPtr.Zero) != 0;

    /// <summary>Makes the context current on this thread (after the thread that had it released it).</summary>
    public bool MakeCurrent() => glXMakeCurrent(Display, Drawable, Context) != 0;

    [DllImport(Library)] static extern IntPtr glXGetCurrentContext();
    [DllImport(Library)] static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Library)] static extern ulong glXGetCurrentDrawable();
    [DllImport(Library)] static extern int glXMakeCurrent(IntPtr display, ulong drawable, IntPtr context);
}
