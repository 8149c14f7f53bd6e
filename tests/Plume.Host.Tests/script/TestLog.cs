// The engine log as Lua test files read it: the messages written since the last Clear, to check what a bad call reports.
using Plume.Engine;

namespace Plume.Host.Tests;

public static class TestLog
{
    static readonly List<string> s_lines = new();
    static bool s_listening;

    /// <summary>Starts collecting (once per process) and forgets what was collected so far.</summary>
    public static void Clear()
    {
        lock (s_lines)
        {
            if (!s_listening) Log.EntryLogged += e => { lock (s_lines) s_lines.Add(e.Message); };
            s_listening = true;
            s_lines.Clear();
        }
    }

    public static string[] Lines()
    {
        lock (s_lines) return s_lines.ToArray();
    }

    /// <summary>Every collected message, one a line.</summary>
    public static string Text()
    {
        lock (s_lines) return string.Join("\n", s_lines);
    }
}
