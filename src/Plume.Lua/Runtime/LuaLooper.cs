// Calls the scripts' beats from the frame loop: "UpdateBeat" each frame, "LateUpdateBeat" after it, "FixedUpdateBeat" each physics tick.
using Plume.Engine;

namespace Plume.Lua;

public sealed class LuaLooper : Component
{
    LuaFunction? m_update, m_late, m_fixed;

    /// <summary>Gives the looper the state whose runeko module (already launched) it drives.</summary>
    public void Attach(LuaState lua)
    {
        m_update = lua.GetFunction("package.loaded.runeko.Update") ?? throw new InvalidOperationException("runeko is not launched: no runeko.Update");
        m_late = lua.GetFunction("package.loaded.runeko.LateUpdate");
        m_fixed = lua.GetFunction("package.loaded.runeko.FixedUpdate");
    }

    static bool Live(LuaFunction? f) => f is { IsDisposed: false, State.IsClosed: false };

    protected override void Update()
    {
        if (Live(m_update)) m_update!.Invoke(Engine.Engine.Require().TimeState.DeltaTime);
    }

    protected override void LateUpdate()
    {
        if (Live(m_late)) m_late!.Invoke(0);
    }

    protected override void FixedUpdate()
    {
        if (Live(m_fixed)) m_fixed!.Invoke(Engine.Engine.Require().TimeState.FixedDeltaTime);
    }
}
