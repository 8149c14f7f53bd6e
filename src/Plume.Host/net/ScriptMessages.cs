// Delivery of received messages to a message callback that is a script function: a run of messages goes to the
// scripts in one call, and each message is a reading ByteBuffer kept in Lua (ScriptMessages.lua). A call from C#
// and a C# buffer per message cost the scripts several times what the rest of the link does per message.
using Plume.Lua;

namespace Plume.Host;

sealed unsafe class ScriptMessages
{
    // What the run adapter and the host share while a run is delivered: the messages handed to the function so far,
    // and the flag that stops the run after the current call. It lives on the stack of DeliverRun.
    struct Progress
    {
        public int Handed;
        public int Stop;
    }

    readonly LuaCallback m_callback;
    readonly Adapters m_adapters;
    Progress* m_delivering;

    ScriptMessages(LuaCallback callback)
    {
        m_callback = callback;
        m_adapters = Adapters.Of(callback.Function.State);
    }

    /// <summary>The delivery for a callback made from a script function, or null for any other (and for a state without ByteBuffer).</summary>
    public static ScriptMessages? For(OnServerMessage? callback) =>
        callback is { HasSingleTarget: true, Target: LuaCallback script } && script.Function.State.Classes.IsBound(typeof(ByteBuffer))
            ? new ScriptMessages(script) : null;

    /// <summary>Hands the messages that <see cref="CClientSocket.PeekMessages"/> shows to the callback, and takes those it was given.</summary>
    public void DeliverRun(CClientSocket socket, byte[] messages, int start, int length)
    {
        var progress = new Progress();
        m_delivering = &progress;
        try
        {
            fixed (byte* data = messages)
                m_callback.CallThrough(m_adapters.Run, data + start, length, &progress);
        }
        finally
        {
            // unless a nested Run took over (taking what had been handed) or the link was reset meanwhile
            if (m_delivering == &progress)
            {
                m_delivering = null;
                socket.Delivered(progress.Handed);
            }
        }
    }

    /// <summary>Hands one message (or null) to the callback.</summary>
    public void DeliverOne(byte[]? message)
    {
        fixed (byte* data = message)
            m_callback.CallThrough(m_adapters.One, data, message?.Length ?? -1, null);
    }

    /// <summary>
    /// Stops the run being delivered after its current call. Taking what it handed leaves the rest to whoever runs
    /// the link next (a Run from inside the callback, or a later one); dropping it is for a link that was reset.
    /// </summary>
    public void StopDelivery(CClientSocket socket, bool takeHanded)
    {
        var progress = m_delivering;
        if (progress == null) return;
        m_delivering = null;
        progress->Stop = 1;
        if (takeHanded) socket.Delivered(progress->Handed);
    }

    // The adapters are loaded once per state.
    sealed class Adapters
    {
        public required LuaFunction Run { get; init; }
        public required LuaFunction One { get; init; }

        public static Adapters Of(LuaState lua)
        {
            if (lua.Find<Adapters>() is { } loaded) return loaded;
            using var chunk = lua.Load(Script.Value, "=ScriptMessages.lua");
            nint L = lua.Handle;
            int top = Plume.Lua.Native.LuaApi.lua_gettop(L);
            lua.Classes.PushClassTable(L, typeof(ByteBuffer));
            var byteBuffer = (LuaTable)lua.ToAny(L, -1)!;
            Plume.Lua.Native.LuaApi.lua_settop(L, top);
            object?[] made;
            using (byteBuffer) made = chunk.Call(byteBuffer);
            var adapters = new Adapters { Run = (LuaFunction)made[0]!, One = (LuaFunction)made[1]! };
            lua.Attach(adapters);
            return adapters;
        }

        static readonly Lazy<byte[]> Script = new(() =>
        {
            using var stream = typeof(Adapters).Assembly.GetManifestResourceStream("Plume.Host.net.ScriptMessages.lua")!;
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return bytes.ToArray();
        });
    }
}
