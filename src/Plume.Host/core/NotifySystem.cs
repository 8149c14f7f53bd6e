// The process-wide notification hub the scripts use to pass numbered events between their modules.
namespace Plume.Host;

public static class NotifySystem
{
    static readonly NotifyCenter<int, object?> notifyCenter = new();

    public static void Send(int message, object? value) => notifyCenter.Send(message, value);
    /// <summary>A missing listener is refused here; registered, it would fail every later Send of the message.</summary>
    public static void Listening(int message, Action<object?>? callback) =>
        notifyCenter.Register(message, callback ?? throw new ArgumentException($"NotifySystem.Listening({message}, nil): the listener must be a function"));
    public static bool HasListening(int message, Action<object?>? callback) => notifyCenter.HasRegister(message, callback);
    public static void RemoveListening(int message, Action<object?>? callback) => notifyCenter.RemoveNotify(message, callback);
    public static void RemoveMessage(int message) => notifyCenter.RemoveCommand(message);
    public static void RemoveAll() => notifyCenter.RemoveAll();

    /// <summary>Drops the listeners made from functions of a script state that is closing: called later they could
    /// only fail, and every Send of their messages with them.</summary>
    internal static void ForgetListenersOf(Lua.LuaState lua) =>
        notifyCenter.RemoveWhere(listener => listener.Target is Lua.LuaCallback callback && callback.State == lua);
}
