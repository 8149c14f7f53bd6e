// The one script state of the process: created on first request, with the extra libraries, every script-visible class,
// the stepped-task functions (run by the catalogue on "GameMain"), the runeko bootstrap and the looper on "LuaManger".
using Plume.Engine;
using Plume.Lua;
using Plume.Lua.Pb;

namespace Plume.Host;

public class LuaManager
{
    public static LuaManager? instance;

    /// <summary>The script state, or null after <see cref="Close"/> (or when creation failed).</summary>
    public LuaState? lua;

    public static LuaManager GetInstance()
    {
        if (instance != null) return instance;
        var app = Engine.Engine.Require().Application;
        // 1. The host is stored before anything else, so a failure below leaves a host without a state.
        var manager = new LuaManager();
        instance = manager;
        app.Quitting += manager.Forget;
        manager.Create();
        return manager;
    }

    // The host lives as long as the engine whose nodes it drives: a later engine in the same process starts without one.
    void Forget()
    {
        if (!ReferenceEquals(instance, this)) return;
        Close();
        instance = null;
        LuaFileUtils.instance?.Dispose();
    }

    public static bool IsInit() => instance != null;

    void Create()
    {
        // 2.
        var node = new Node("LuaManger");
        // 3.
        var gameMain = Node.FindByName("GameMain") ?? throw new InvalidOperationException("the script host needs the node \"GameMain\" of the game scene, and there is none");
        var catalogue = gameMain.GetComponent<CAssetManager>() ?? throw new InvalidOperationException("the node \"GameMain\" has no CAssetManager component");
        // 4. The loader's one search path only words the error of a missing module; scripts come from the catalogue.
        var files = LuaFileUtils.Instance;
        files.AddSearchPath(LuaConst.luaResDir + "/?.lua");
        // 5 to 12: the runtime's start-up order. LuaJIT's "bit" is among its standard libraries; "pb" opens before cjson.
        var runtime = LuaRuntime.Create(new LuaRuntimeSetup
        {
            Source = files,
            Node = node,
            TaskRunner = catalogue,
            Modules = [PbModule.Open],
            Bindings = ScriptBindingAreas.All,
        });
        lua = runtime.State;
    }

    LuaState State => lua ?? throw new InvalidOperationException("the script host has no state: it was closed, or its creation failed (see the first error)");

    /// <summary>Calls the global function at the dotted path with the arguments; null (and a log line) when there is none.</summary>
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        var function = State.GetFunction(funcName);
        if (function == null)
        {
            Log.Warning(string.Format("Lua function {0} not exists", funcName));
            return null;
        }
        return function.Call(args);
    }

    public LuaState GetLuaState() => State;

    public object?[] DoFile(string filename)
    {
        var bytes = LuaFileUtils.Instance.ReadFile(filename)
            ?? throw new LuaException("cannot open " + filename + LuaFileUtils.Instance.FindFileError(filename), "");
        return State.DoBytes(bytes, "@" + filename);
    }

    public object? LuaRequire(string filename) => State.Require(filename);

    public LuaTable? GetLuaTable(string fullPath)
    {
        var table = State.GetTable(fullPath);
        if (table == null) Log.Error("Lua table " + fullPath + " not exists");
        return table;
    }

    public void LuaGC() => State.FullGC();

    public void Close()
    {
        if (lua != null) NotifySystem.ForgetListenersOf(lua);
        lua?.Dispose();
        lua = null;
    }

    public void InitLuaPath() { }
}
