// What the scripts see of the networking classes: the game-server link, the message buffer, downloads and the link's callback types.
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(CNetManager), "GetIPv6", "ConnectServer", "Run", "Send", "SetOnConnectCallback", "SetCloseConnectCallback",
    "SetServerMessageCallback", "Destroy", "IsConnect", Constructible = true)]
[LuaClass(typeof(ByteBuffer), "Close", "WriteByte", "WriteInt", "WriteShort", "WriteLong", "WriteFloat", "WriteDouble", "WriteString",
    "WriteBytes", "WriteBuffer", "ReadByte", "ReadShort", "ReadLong", "ReadFloat", "ReadDouble", "ReadInt", "ReadString", "ReadBytes=ReadByteSpan",
    "ReadBuffer=ReadByteSpan", "ToBytes", "Flush", Constructible = true)]
[LuaClass(typeof(HttpDownLoad), "DownLoad", "SetDownloadProgressCallBack", "SetDownloadExceptionCallBack", "Clear", "Destroy",
    "m_nDownLoadBytes", "progress", "isDone", Constructible = true, ReadOnly = new[] { "progress", "isDone" })]
[LuaCallback(typeof(OnServerConnect), "OnServerConnect")]
[LuaCallback(typeof(OnServerCloseConnect), "OnServerCloseConnect")]
[LuaCallback(typeof(OnServerMessage), "OnServerMessage")]
public static partial class NetBindings;
