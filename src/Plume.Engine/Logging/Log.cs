// The engine log: console (coloured by level), Player.log in the app home, and observers.
using System.Diagnostics;
using System.Text;

namespace Plume.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace, DateTime Time);

/// <summary>
/// Turns each message into one LogEntry and passes it to the console, the open file and the
/// observers, in that order. The shorthand methods all end in Write, which can be called from any
/// thread. A lock covers the console and file output, while observers run after it is released.
/// </summary>
public static class Log
{
    /// <summary>
    /// Guards s_file against being swapped or closed during a write, and keeps an entry's message
    /// and stack trace together when several threads log.
    /// </summary>
    static readonly object s_lock = new();
    static StreamWriter? s_file;

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event Action<LogEntry>? EntryLogged;

    /// <summary>When false, entries go only to the file and observers (tests keep the console quiet).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static string? FilePath { get; private set; }

    /// <summary>Starts a fresh Player.log at the path (the previous one is kept as Player-prev.log).</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            // Closes the earlier writer first, so its file is complete before it may be copied
            // below.
            s_file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // The copy must come before the open, because FileMode.Create empties the file.
            // Overwriting means only one previous log is kept.
            if (File.Exists(path))
                File.Copy(path, Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "Player-prev.log"), true);
            // AutoFlush hands each line to the system at once, so little is lost if the process
            // dies. The share mode lets other programs read the log while it is open, and the
            // encoding writes no byte order mark.
            s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            // Null makes Write skip the file, so logging after closing still reaches the console
            // and observers.
            s_file = null;
            FilePath = null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message, "");
    public static void Warning(string message) => Write(LogLevel.Warning, message, "");
    public static void Error(string message) => Write(LogLevel.Error, message, "");

    /// <summary>Logs an exception with its stack; the optional context says what was running.</summary>
    public static void Exception(Exception ex, string? context = null)
    {
        // With the context "main-thread message" this gives, for example, "main-thread message:
        // IOException: disk full".
        string msg = context is null ? $"{ex.GetType().Name}: {ex.Message}" : $"{context}: {ex.GetType().Name}: {ex.Message}";
        Write(LogLevel.Exception, msg, ex.ToString());
    }

    public static void Write(LogLevel level, string message, string stackTrace)
    {
        // Stamped before the lock, so time spent waiting for it does not shift the entry's time.
        var entry = new LogEntry(level, message, stackTrace, DateTime.Now);
        lock (s_lock)
        {
            if (ConsoleEnabled) WriteConsole(entry);
            if (s_file != null)
            {
                s_file.WriteLine($"[{entry.Time:HH:mm:ss.fff}] {LevelTag(level)} {message}");
                if (stackTrace.Length > 0) s_file.WriteLine(stackTrace);
            }
        }
        // Outside the lock, so a slow observer does not hold up other threads' output. Its
        // exception goes to Debug, because logging it here would raise the same event again.
        try { EntryLogged?.Invoke(entry); }
        catch (Exception ex) { Debug.WriteLine("log observer failed: " + ex); }
    }

    static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "EXCEPTION",
    };

    static void WriteConsole(LogEntry e)
    {
        // Info goes to standard output, every other level to standard error.
        var writer = e.Level == LogLevel.Info ? Console.Out : Console.Error;
        bool colour = !Console.IsOutputRedirected || !Console.IsErrorRedirected;
        string prefix = colour ? e.Level switch
        {
            LogLevel.Info => "",
            LogLevel.Warning => "\u001b[33m",
            _ => "\u001b[31m",
        } : "";
        // The reset comes right after the message, so the stack trace below is printed uncoloured.
        // Info has no prefix and needs none.
        string suffix = colour && prefix.Length > 0 ? "\u001b[0m" : "";
        writer.WriteLine($"{prefix}{e.Message}{suffix}");
        if (e.StackTrace.Length > 0) writer.WriteLine(e.StackTrace);
    }
}
