// A Lua error seen from C#: the Lua message and the Lua traceback of where it was raised.
namespace Plume.Lua;

public sealed class LuaException : Exception, Engine.IScriptError
{
    public LuaException(string luaMessage, string luaTraceback)
        : base(luaMessage)
    {
        LuaMessage = luaMessage;
        LuaTraceback = luaTraceback;
    }

    public string LuaMessage { get; }
    public string LuaTraceback { get; }
    /// <summary>Where the failing function was defined, when it ran as a host callback (a tween's, a timer's).</summary>
    public string? CallbackSource { get; private init; }

    string Engine.IScriptError.ScriptMessage => LuaMessage;
    string Engine.IScriptError.ScriptTraceback => LuaTraceback;

    internal LuaException FromCallback(string source) => new(LuaMessage, LuaTraceback) { CallbackSource = source };

    public override string ToString() => LuaTraceback.Length == 0 ? $"LuaException: {LuaMessage}" : $"LuaException: {LuaMessage}\n{LuaTraceback}";
}

/// <summary>A script passed a bad argument to a bound member; the message is the whole Lua error text.</summary>
public sealed class LuaArgumentException(string message) : Exception(message);
