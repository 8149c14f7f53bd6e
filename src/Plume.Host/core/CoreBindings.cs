// What the scripts see of the core services: the notification hub.
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(NotifySystem), "Send", "Listening", "HasListening", "RemoveListening", "RemoveMessage", "RemoveAll")]
public static partial class CoreBindings;
