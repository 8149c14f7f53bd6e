// What the shipped player does with its command line: the game beside it (or a Lua file, for checks of the runtime).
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
        try
        {
            if (args.Length > 0 && args[0] == "--lua") return new LuaVerb().Run(args[1..]);
            return GameRunner.Run(RunOptions.Parse(new CommandLine(args, RunOptions.Switches), AppContext.BaseDirectory));
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"{name}: {ex.Message}\nusage: {name} {RunOptions.Usage}");
            return 2;
        }
        catch (Plume.Engine.NoWindowException ex)
        {
            Console.Error.WriteLine($"{name}: {ex.Message}");
            return 1;
        }
    }
}
