// A C# handle on a Lua value kept alive in the registry; released by Dispose, or by the finalizer through the main thread.
namespace Plume.Lua;

public abstract class LuaRef : IDisposable
{
    int m_ref;

    protected LuaRef(LuaState state, int reference)
    {
        State = state;
        m_ref = reference;
    }

    public LuaState State { get; }
    public bool IsDisposed => m_ref == Native.LuaApi.LUA_NOREF;
    internal int Reference => m_ref;

    /// <summary>Pushes the referenced value on the stack of L.</summary>
    public void Push(nint L)
    {
        if (m_ref == Native.LuaApi.LUA_NOREF) throw new ObjectDisposedException(GetType().Name);
        Native.LuaApi.lua_rawgeti(L, Native.LuaApi.LUA_REGISTRYINDEX, m_ref);
    }

    public void Dispose()
    {
        int r = m_ref;
        if (r == Native.LuaApi.LUA_NOREF) return;
        m_ref = Native.LuaApi.LUA_NOREF;
        GC.SuppressFinalize(this);
        State.ReleaseReference(r);
    }

    // Never touches Lua here: the finalizer thread only queues the reference for the main thread.
    ~LuaRef()
    {
        if (m_ref != Native.LuaApi.LUA_NOREF) State.QueueRelease(m_ref);
    }
}
