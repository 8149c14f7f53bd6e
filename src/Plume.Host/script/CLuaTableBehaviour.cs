// Binds a node to a script table when the node is created: the module's global table itself (static mode) or an
// instance from its "New" (instance mode). Injects the configured values and forwards Awake, Start and Destroy.
using Plume.Engine;
using Plume.Lua;

namespace Plume.Host;

public class CLuaTableBehaviour : Component
{
    public Injection[] gameObjectParams = Array.Empty<Injection>();
    public FloatObject[] floatParams = Array.Empty<FloatObject>();
    public StringObject[] stringParams = Array.Empty<StringObject>();
    public ArrayStringObject[] arrayStringParams = Array.Empty<ArrayStringObject>();
    public FloatStringObject[] arrayFloatParams = Array.Empty<FloatStringObject>();
    public string m_strLuaFileName = "";
    public string m_strLuaPathFileName = "";
    public bool m_IsStatic;
    [NotSerialized] public LuaTable? m_luaTable;

    public LuaTable? GetLuaTable() => m_luaTable;

    protected override void Awake() => BindAndAwake();
    protected override void Start() => StartTable();
    protected override void OnDestroy() => CallFunc("Destroy");

    /// <summary>The creation step (scripts call it as "Awake"): binds the table, injects the values, calls "Awake".</summary>
    public virtual void BindAndAwake()
    {
        if (m_strLuaPathFileName.Length == 0) return;
        int slash = m_strLuaPathFileName.LastIndexOf('/');
        m_strLuaFileName = slash < 0 ? m_strLuaPathFileName : m_strLuaPathFileName[(slash + 1)..];
        var host = LuaManager.GetInstance();
        host.LuaRequire(m_strLuaPathFileName);
        var module = host.GetLuaTable(m_strLuaFileName);
        if (m_IsStatic) m_luaTable = module;
        else
        {
            var create = module == null ? null : Index(module, "New") as LuaFunction;
            m_luaTable = create?.Call(module).FirstOrDefault() as LuaTable;
        }
        if (m_luaTable == null && (!m_IsStatic || HasValues))
        {
            string why = m_IsStatic ? $"no global table {m_strLuaFileName}, and there are values to inject" : $"no global table {m_strLuaFileName} whose New returns a table";
            throw new InvalidOperationException($"'{Name}': the module {m_strLuaPathFileName} gives no table to bind ({why})");
        }
        Inject();
        if (m_IsStatic) host.CallFunction(m_strLuaFileName + ".Awake", new object?[] { Node });
        else if (Index(m_luaTable!, "Awake") is LuaFunction awake) awake.Call(m_luaTable, Node);
    }

    /// <summary>The first-frame step (scripts call it as "Start").</summary>
    public void StartTable() => CallFunc("Start");

    bool HasValues => gameObjectParams.Length + floatParams.Length + stringParams.Length + arrayStringParams.Length + arrayFloatParams.Length > 0;

    void Inject()
    {
        var t = m_luaTable;
        if (t == null) return;
        foreach (var p in gameObjectParams) t[p.name] = p.value;
        foreach (var p in floatParams) t[p.name] = p.value;
        foreach (var p in stringParams) t[p.name] = p.value;
        foreach (var p in arrayStringParams) t[p.name] = p.value;
        foreach (var p in arrayFloatParams) t[p.name] = p.value;
    }

    public void CallFunc(string strFuncName) => Call(strFuncName, false, null);

    public void CallFunc(string strFuncName, object? param) => Call(strFuncName, true, param);

    void Call(string name, bool withParam, object? param)
    {
        // A table of a closed state can no longer be called (the engine may destroy nodes after the host closed).
        if (m_luaTable == null || m_luaTable.State.IsClosed) return;
        if (m_IsStatic) LuaManager.GetInstance().CallFunction(m_strLuaFileName + "." + name, withParam ? new[] { param } : Array.Empty<object?>());
        else if (Index(m_luaTable, name) is LuaFunction f)
        {
            if (withParam) f.Call(m_luaTable, param);
            else f.Call(m_luaTable);
        }
    }

    /// <summary>A field as the script's own indexing sees it: C# reads of tables are raw, so this goes through Lua.</summary>
    static object? Index(LuaTable table, string key)
    {
        var lua = table.State;
        var indexer = lua.Find<Indexer>();
        if (indexer == null)
        {
            indexer = new Indexer((LuaFunction)lua.DoString("return function(t, k) return t[k] end", "=index")[0]!);
            lua.Attach(indexer);
        }
        var r = indexer.Get.Call(table, key);
        return r.Length > 0 ? r[0] : null;
    }

    sealed class Indexer(LuaFunction get)
    {
        public readonly LuaFunction Get = get;
    }
}
