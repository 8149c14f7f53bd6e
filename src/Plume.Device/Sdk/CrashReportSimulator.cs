// Desktop crash reporter: logs its calls and writes a report file for every unhandled exception.
using System.Globalization;
using Plume.Engine;
using Plume.Host;

namespace Plume.Device;

public sealed class CrashReportSimulator : ICrashReporter, IDisposable
{
    readonly string m_folder;
    string m_appId = "";
    bool m_handling;
    int m_count;

    /// <param name="folder">Where report files go (a folder in the app home).</param>
    public CrashReportSimulator(string folder) => m_folder = folder;

    public string Folder => m_folder;

    public void SetDebugMode(bool debug) => Log.Info($"[crash-report] SetDebugMode({debug})");

    public void Init(string appId)
    {
        m_appId = appId;
        Log.Info($"[crash-report] Init(appId={appId})");
    }

    public void EnableExceptionHandler()
    {
        Log.Info("[crash-report] EnableExceptionHandler()");
        if (m_handling) return;
        m_handling = true;
        Log.EntryLogged += OnLog;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    // Exceptions the engine caught at a component or task boundary are the game's unhandled ones.
    void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Exception) Write(e.Message, e.StackTrace);
    }

    void OnUnhandled(object sender, UnhandledExceptionEventArgs e) =>
        Write(e.ExceptionObject is Exception ex ? ex.Message : "unhandled exception", e.ExceptionObject?.ToString() ?? "");

    void Write(string message, string stack)
    {
        try
        {
            Directory.CreateDirectory(m_folder);
            int n = Interlocked.Increment(ref m_count);
            string name = string.Create(CultureInfo.InvariantCulture, $"crash-{DateTime.Now:yyyyMMdd-HHmmss}-{Environment.ProcessId}-{n}.txt");
            File.WriteAllText(Path.Combine(m_folder, name), $"appId: {m_appId}\ntime: {DateTime.Now:O}\nmessage: {message}\n\n{stack}\n");
        }
        catch (IOException) { }
    }

    public void Dispose()
    {
        if (!m_handling) return;
        m_handling = false;
        Log.EntryLogged -= OnLog;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
    }
}
