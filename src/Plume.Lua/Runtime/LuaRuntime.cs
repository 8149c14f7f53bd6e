// The runtime assembled in its start-up order: state, module loader, extra modules, bindings, stepped-task functions,
// the runeko bootstrap module, then the looper. The script host builds on this; `plume lua` and the tests use it as is.
using Plume.Engine;

namespace Plume.Lua;

public sealed class LuaRuntimeSetup
{
    public required ILuaModuleSource Source { get; init; }
    /// <summary>The component that runs scripts' coroutines; when null, a component on the runtime's node.</summary>
    public Component? TaskRunner { get; init; }
    /// <summary>Openers of native modules, called before cjson (the "pb" module goes here).</summary>
    public IReadOnlyList<Action<LuaState>> Modules { get; init; } = Array.Empty<Action<LuaState>>();
    /// <summary>The Register methods of the binding areas.</summary>
    public IReadOnlyList<Action<LuaState>> Bindings { get; init; } = Array.Empty<Action<LuaState>>();
    /// <summary>Where print writes; the engine log when null.</summary>
    public Action<string>? Print { get; init; }
    /// <summary>Name of the node that carries the looper.</summary>
    public string NodeName { get; init; } = "LuaRuntime";
    /// <summary>A node the host made beforehand to carry the looper (it then survives scene loads); when null, a new
    /// node named <see cref="NodeName"/>.</summary>
    public Node? Node { get; init; }
}

public sealed class LuaRuntime : IDisposable
{
    LuaRuntime(LuaState state, LuaTasks tasks, Node node, LuaLooper looper)
    {
        State = state;
        Tasks = tasks;
        Node = node;
        Looper = looper;
    }

    public LuaState State { get; }
    public LuaTasks Tasks { get; }
    public Node Node { get; }
    public LuaLooper Looper { get; }

    public static LuaRuntime Create(LuaRuntimeSetup setup)
    {
        var lua = new LuaState();
        try
        {
            ModuleLoader.Install(lua, setup.Source);
            PrintSink.Install(lua, setup.Print ?? Log.Info);
            foreach (var open in setup.Modules) open(lua);
            CJsonModule.Open(lua);
            Native.LuaApi.lua_settop(lua.Handle, 0);
            foreach (var bind in setup.Bindings) bind(lua);
            var node = setup.Node ?? new Node(setup.NodeName);
            var runner = setup.TaskRunner ?? node.AddComponent<LuaTaskRunner>();
            var tasks = LuaTasks.Register(lua, runner);
            lua.Require("runeko");
            var looper = node.AddComponent<LuaLooper>();
            looper.Attach(lua);
            node.SurviveSceneLoads();
            return new LuaRuntime(lua, tasks, node, looper);
        }
        catch
        {
            lua.Dispose();
            throw;
        }
    }

    /// <summary>Runs a script file as a stepped task (it may wait frames and seconds); arguments go to the chunk's "...".
    /// The caller reports its failure (<see cref="LuaTask.Error"/>).</summary>
    public LuaTask RunFile(string path, params object?[] args)
    {
        var chunk = State.Load(File.ReadAllBytes(path), "@" + path);
        try { return Tasks.Start(chunk, args, watched: true); }
        finally { chunk.Dispose(); }
    }

    public void Dispose()
    {
        if (!EngineObject.IsNone(Node)) EngineObject.DestroyImmediate(Node);
        State.Dispose();
    }
}

/// <summary>The default owner of scripts' stepped tasks when the host names none.</summary>
public sealed class LuaTaskRunner : Component;
