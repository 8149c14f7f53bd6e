// Whether the X server that DISPLAY names answers: the window library crashes inside InitWindow when it does not
// (a stale DISPLAY after a closed remote session), instead of failing.
using System.Runtime.InteropServices;

namespace Plume.Engine;

static class XDisplay
{
    const string Library = "libX11.so.6";

    [DllImport(Library)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(Library)] static extern int XCloseDisplay(IntPtr display);

    public static bool Answers(string name)
    {
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        // Without Xlib there is no X window library to crash either: let it report what it finds.
        catch (DllNotFoundException) { return true; }
    }
}
