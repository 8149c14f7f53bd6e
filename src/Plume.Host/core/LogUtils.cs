// Engine log plus a capped in-memory copy, and one error log file per run under the persistent data folder.
using System.Diagnostics;
using System.Text;
using Plume.Engine;

namespace Plume.Host;

public static class LogUtils
{
    const int MaxInMemoryChars = 1_048_576;

    static string logErrorPath = "";
    static StreamWriter? logWrite;

    /// <summary>The in-memory log.</summary>
    public static readonly StringBuilder allLogStr = new();

    public static string LogErrorRootPath => Engine.Engine.Require().Application.PersistentDataPath + "/LogError/";

    /// <summary>This run's error log file, or empty before the first error.</summary>
    public static string LogErrorPath => logErrorPath;

    public static void Log(object log, bool isAppend)
    {
        Engine.Log.Info(log?.ToString() ?? "Null");
        if (isAppend) AppendLog(log!);
    }

    public static void AppendLog(object log)
    {
        try
        {
            if (allLogStr.Length > MaxInMemoryChars) allLogStr.Clear();
            allLogStr.Append('\n');
            allLogStr.AppendFormat("{0}   {1}", DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss"), log);
            allLogStr.Append('\n');
        }
        catch (Exception ex)
        {
            Engine.Log.Error(ex.ToString());
        }
    }

    public static void LogError(object log, bool containStackTrace)
    {
        Log(log, true);
        string stack = containStackTrace ? new StackTrace(1, true).ToString().TrimEnd() : "";
        LogToFile(log?.ToString() ?? "Null", stack, LogLevel.Error);
    }

    public static void LogToFile(string condition, string stackTrace, LogLevel type)
    {
        if (type != LogLevel.Error && type != LogLevel.Exception) return;
        RefreshOrCreateFile();
        if (logWrite == null) return;
        logWrite.WriteLine();
        logWrite.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss") + " 错误类型:" + type);
        logWrite.WriteLine(condition);
        if (!string.IsNullOrEmpty(stackTrace)) logWrite.WriteLine(stackTrace);
        logWrite.Flush();
    }

    public static void RefreshOrCreateFile()
    {
        if (string.IsNullOrEmpty(logErrorPath))
        {
            // The path is fixed before the file is made, so a failure reported through LogError does not recurse.
            logErrorPath = LogErrorRootPath + MiscUtils.DateTimeToTimestampInMilliseconds(DateTime.Now) + ".log";
            if (!MiscUtils.CreateTextFile(logErrorPath, "")) return;
            logWrite = new StreamWriter(new FileStream(logErrorPath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
        }
        else if (File.Exists(logErrorPath) && logWrite != null)
        {
            logWrite.Flush();
        }
    }

    /// <summary>Closes this run's error log; the next error starts a new file (at quit, and between test runs).</summary>
    internal static void EndRun()
    {
        logWrite?.Dispose();
        logWrite = null;
        logErrorPath = "";
    }
}
