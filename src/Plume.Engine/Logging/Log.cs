// The engine log: console (coloured by level), Player.log in the app home, and observers.
using System.Diagnostics;
using System.Text;

namespace Plume.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

/// <param name="Script">An uncaught script error (its stack is the script's traceback).</param>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace, DateTime Time, bool Script = false);

/// <summary>An error raised by a script: its message (with the script's file:line) and traceback.</summary>
public interface IScriptError
{
    string ScriptMessage { get; }
    string ScriptTraceback { get; }
    /// <summary>Where the script function that failed was defined, when a host callback called it.</summary>
    string? CallbackSource { get; }
}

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

    /// <summary>When true, host exceptions' stacks go to the console too (they always go to the file).</summary>
    public static bool Verbose { get; set; }

    public static string? FilePath { get; private set; }

    static int s_scriptErrors;

    /// <summary>Script errors logged since start (or <see cref="ResetScriptErrors"/>): errors no script caught.</summary>
    public static int ScriptErrorCount => Volatile.Read(ref s_scriptErrors);

    public static void ResetScriptErrors() => Volatile.Write(ref s_scriptErrors, 0);

    /// <summary>Raised after each script error is logged.</summary>
    public static event Action<LogEntry>? ScriptErrorLogged;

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

    /// <summary>Logs an exception with its stack; the optional context says what was running. A script's error is
    /// logged as one (message, callback and traceback), a host exception's stack goes to the file only.</summary>
    public static void Exception(Exception ex, string? context = null)
    {
        if (ex is IScriptError script)
        {
            ScriptError(script, context);
            return;
        }
        string msg = context is null ? $"{ex.GetType().Name}: {ex.Message}" : $"{context}: {ex.GetType().Name}: {ex.Message}";
        Write(LogLevel.Exception, msg, ex.ToString());
    }

    /// <summary>A host exception that is handed on (as a script error, say): its stack goes to the file and
    /// observers, and to the console only when verbose, since whoever gets the error reports it.</summary>
    public static void HostStack(Exception ex, string context) =>
        Write(new LogEntry(LogLevel.Exception, $"{context}: {ex.GetType().Name}: {ex.Message}", ex.ToString(), DateTime.Now), Verbose);

    /// <summary>Logs a script error that no script caught, once, and counts it.</summary>
    public static void ScriptError(IScriptError error, string? context = null)
    {
        var sb = new StringBuilder();
        if (context != null) sb.Append(context).Append(": ");
        sb.Append(error.ScriptMessage);
        if (error.CallbackSource != null) sb.Append(" (in the callback defined at ").Append(error.CallbackSource).Append(')');
        var entry = new LogEntry(LogLevel.Error, sb.ToString(), error.ScriptTraceback, DateTime.Now, Script: true);
        Interlocked.Increment(ref s_scriptErrors);
        Write(entry, true);
        try { ScriptErrorLogged?.Invoke(entry); }
        catch (Exception ex) { Debug.WriteLine("script error observer failed: " + ex); }
    }

    public static void Write(LogLevel level, string message, string stackTrace) =>
        Write(new LogEntry(level, message, stackTrace, DateTime.Now), true);

    static void Write(LogEntry entry, bool console)
    {
        lock (s_lock)
        {
            if (console && ConsoleEnabled) WriteConsole(entry);
            if (s_file != null)
            {
                s_file.WriteLine($"[{entry.Time:HH:mm:ss.fff}] {LevelTag(entry.Level)} {entry.Message}");
                if (entry.StackTrace.Length > 0) s_file.WriteLine(entry.StackTrace);
            }
        }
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
        var writer = e.Level == LogLevel.Info ? Console.Out : Console.Error;
        bool colour = !Console.IsOutputRedirected || !Console.IsErrorRedirected;
        string prefix = colour ? e.Level switch
        {
            LogLevel.Info => "",
            LogLevel.Warning => "\u001b[33m",
            _ => "\u001b[31m",
        } : "";
        string suffix = colour && prefix.Length > 0 ? "\u001b[0m" : "";
        writer.WriteLine($"{prefix}{e.Message}{suffix}");
        // A host stack is for whoever reads the file, unless asked for here.
        if (e.StackTrace.Length > 0 && (e.Level != LogLevel.Exception || Verbose)) writer.WriteLine(e.StackTrace);
    }
}
