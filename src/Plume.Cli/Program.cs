// Entry of the `plume` command: picks the verb and turns usage errors into a short message.
using Plume.Cli;

// LuaJIT is loaded before anything else maps memory (the window's threads, the server): where it lands decides whether
// it has room for machine code (docs/lua-runtime.md).
_ = Plume.Lua.Native.LuaJitLibrary.Handle;

if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
{
    Console.WriteLine("usage: plume VERB [ARGS]\n");
    foreach (var v in VerbTable.All) Console.WriteLine($"  {v.Usage,-60} {v.Summary}");
    return args.Length == 0 ? 2 : 0;
}

var verb = VerbTable.Find(args[0]);
if (verb == null)
{
    Console.Error.WriteLine($"plume: unknown verb '{args[0]}' (plume help lists them)");
    return 2;
}

if (VerbHelp.Asked(args[1..]))
{
    Console.Write(VerbHelp.Text(verb));
    return 0;
}

return CommandErrors.Report($"plume {verb.Name}", $"plume {verb.Usage}", () => verb.Run(args[1..]));
