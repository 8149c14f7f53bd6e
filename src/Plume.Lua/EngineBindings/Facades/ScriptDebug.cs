// The engine's debug log calls, as scripts know them from Debug: one line to the player log at each level.
using Plume.Engine;

namespace Plume.Lua;

public static class ScriptDebug
{
    public static void Log(object? message) => Engine.Log.Info(Text(message));
    public static void LogWarning(object? message) => Engine.Log.Warning(Text(message));
    public static void LogError(object? message) => Engine.Log.Error(Text(message));

    static string Text(object? message) => message?.ToString() ?? "Null";
}
