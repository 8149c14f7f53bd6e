// Background saves of text files: each call on its own thread, calls for one path carried out in call order.
using System.Text;
using Plume.Engine;
using TaskScheduler = System.Threading.Tasks.TaskScheduler;

namespace Plume.Host;

public static class CThread
{
    static readonly object s_lock = new();
    // The last write queued for each path; a new one starts when it ends.
    static readonly Dictionary<string, Task> s_tails = new(StringComparer.Ordinal);
    static ApplicationState? s_quitHooked;

    /// <summary>How long the end of the application waits for saves still running (their threads would not outlive it).</summary>
    internal static TimeSpan QuitWait = TimeSpan.FromSeconds(5);

    public static void StartThread(string saveDir, string path, string data)
    {
        if (saveDir == null || path == null || data == null) return;
        string key = Path.GetFullPath(path);
        lock (s_lock)
        {
            HookQuit();
            s_tails.TryGetValue(key, out var previous);
            Task task = previous == null
                ? Task.Factory.StartNew(() => Save(saveDir, path, data), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
                : previous.ContinueWith(_ => Save(saveDir, path, data), CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
            s_tails[key] = task;
            task.ContinueWith(t =>
            {
                lock (s_lock)
                    if (s_tails.TryGetValue(key, out var tail) && tail == t) s_tails.Remove(key);
            }, TaskScheduler.Default);
        }
    }

    static void Save(string saveDir, string path, string data)
    {
        try
        {
            if (!Directory.Exists(saveDir))
            {
                Log.Info("存档文件夹不存在 创建文件夹");
                Directory.CreateDirectory(saveDir);
            }
            File.WriteAllText(path, data, new UTF8Encoding(false));
        }
        catch (Exception ex)
        {
            // Nothing reaches the scripts; the engine log keeps the reason.
            Log.Error("CThread: " + ex.Message);
        }
    }

    static void HookQuit()
    {
        var app = Engine.Engine.Current?.Application;
        if (app == null || ReferenceEquals(app, s_quitHooked)) return;
        s_quitHooked = app;
        app.Quitting += FinishAtQuit;
    }

    static void FinishAtQuit()
    {
        int running;
        lock (s_lock) running = s_tails.Count;
        if (running == 0 || WaitForPendingWrites(QuitWait)) return;
        Log.Warning($"CThread: background saves to {running} file(s) were still running {QuitWait.TotalSeconds:0.#} s after quit began; the application ends without them");
    }

    /// <summary>Waits for queued saves (the shell calls it at quit so a save is not cut off); false on time-out.</summary>
    public static bool WaitForPendingWrites(TimeSpan timeout)
    {
        Task[] pending;
        lock (s_lock) pending = s_tails.Values.ToArray();
        return Task.WaitAll(pending, timeout);
    }
}
