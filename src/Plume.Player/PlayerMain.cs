// What the shipped player does with its command line: the game beside it (or a Lua file, for checks of the runtime).
using Plume.Lua.Native;

namespace Plume.Player;

public static class PlayerMain
{
    public static int Run(string[] args)
    {
        var name = Path.GetFileName(Environment.ProcessPath) ?? "player";
        if (args.Length > 0 && args[0] is "-h" or "--help")
        {
            Console.WriteLine($"usage: {name} {RunOptions.Usage}\n       {name} --lua FILE [ARGS]\n");
            foreach (var f in RunOptions.Flags) Console.WriteLine($"  {f.Flag,-22} {f.Does}");
            return 0;
        }
        return CommandErrors.Report(name, $"{name} {RunOptions.Usage}", () =>
        {
            if (args.Length > 0 && args[0] == "--lua")
            {
                _ = LuaJitLibrary.Handle;
                return new LuaVerb().Run(args[1..]);
            }
            var run = RunOptions.Parse(new CommandLine(args, RunOptions.Switches), AppContext.BaseDirectory);
            // The window starts opening first, on its own thread: that is most of a launch. LuaJIT loads right after,
            // still before the window's graphics libraries and the game map much (its machine-code room lies near it).
            var window = GameRunner.OpenWindow(run);
            try { _ = LuaJitLibrary.Handle; }
            catch
            {
                window?.Dispose();
                throw;
            }
            return GameRunner.Run(run, window);
        });
    }
}
