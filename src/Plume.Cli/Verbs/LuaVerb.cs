// `plume lua FILE [ARGS]`: runs a Lua file as a stepped task in a headless host with the runtime and every binding.
using Plume.Engine;
using Plume.Lua;

namespace Plume.Cli;

sealed class LuaVerb : IVerb
{
    public string Name => "lua";
    public string Usage => "lua FILE [ARGS]";
    public string Summary => "runs a Lua file in a headless host; exit 1 with the Lua traceback on error";

    public int Run(IReadOnlyList<string> args)
    {
        if (args.Count == 0) throw new UsageException("a Lua file is needed");
        string file = Path.GetFullPath(args[0]);
        if (!File.Exists(file)) { Console.Error.WriteLine($"plume lua: no file '{args[0]}'"); return 2; }
        string home = Path.Combine(Path.GetTempPath(), "plume-lua-" + Environment.ProcessId);
        using var engine = new Engine.Engine(new EngineOptions { ProductName = "PlumeLua", Headless = true, AppHome = home, WritePlayerLog = false });
        // The simulated phone of the built-in profile answers the Android calls scripts make (installer, device ids).
        Plume.Device.SimulatedDevice.Install(engine, Plume.Device.DeviceProfile.Default());
        try
        {
            using var runtime = LuaRuntime.Create(new LuaRuntimeSetup
            {
                // Modules next to the file first, then the working folder.
                Source = new FileModuleSource(Path.Combine(Path.GetDirectoryName(file)!, "?.lua"), Path.Combine(Environment.CurrentDirectory, "?.lua")),
                Modules = [Plume.Lua.Pb.PbModule.Open],
                Bindings = LuaBindings.All,
                Print = Console.Out.WriteLine,
            });
            // arg[0] is the file, arg[1..] its arguments, as the stand-alone interpreter has them.
            var table = (LuaTable)runtime.State.DoString("arg = {} return arg", "=arg")[0]!;
            for (int i = 0; i < args.Count; i++) table[i] = args[i];
            var task = runtime.RunFile(file, args.Skip(1).Cast<object?>().ToArray());
            while (!task.IsDone && !engine.QuitRequested) engine.RunFrame();
            Console.Out.Flush();
            if (task.Error is { } err)
            {
                Console.Error.WriteLine(err.LuaMessage);
                if (err.LuaTraceback.Length > 0) Console.Error.WriteLine(err.LuaTraceback);
                return 1;
            }
            return 0;
        }
        catch (LuaException ex)
        {
            Console.Error.WriteLine(ex.LuaMessage);
            if (ex.LuaTraceback.Length > 0) Console.Error.WriteLine(ex.LuaTraceback);
            return 1;
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
