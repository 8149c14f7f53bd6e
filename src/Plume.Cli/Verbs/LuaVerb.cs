// `plume lua [--screenshot PNG] [--audio-out FILE.wav] FILE [ARGS]`: runs a Lua file as a stepped task in a host with
// the runtime and every binding; headless, or in a window whose frame after the file's end is written to the PNG;
// the sound it made goes to the WAV file.
using Plume.Engine;
using Plume.Lua;

namespace Plume.Cli;

sealed class LuaVerb : IVerb
{
    public string Name => "lua";
    public string Usage => "lua [--screenshot PNG] [--audio-out FILE.wav] [--fps N] FILE [ARGS]";
    public string Summary => "runs a Lua file in a headless host (in a window, captured when it ends, with --screenshot); exit 1 with the Lua traceback on error";

    public int Run(IReadOnlyList<string> args)
    {
        // Options come before the file; everything after it belongs to the script.
        string? screenshot = null, audioOut = null;
        int? fps = null;
        while (args.Count >= 2 && args[0] is "--screenshot" or "--audio-out" or "--fps")
        {
            if (args[0] == "--screenshot") screenshot = args[1];
            else if (args[0] == "--audio-out") audioOut = args[1];
            else if (int.TryParse(args[1], out int n) && n >= 0) fps = n;
            else throw new UsageException("--fps takes 0 (uncapped) or a number of frames per second");
            args = args.Skip(2).ToList();
        }
        if (args.Count == 0) throw new UsageException("a Lua file is needed");
        string file = Path.GetFullPath(args[0]);
        if (!File.Exists(file)) { Console.Error.WriteLine($"plume lua: no file '{args[0]}'"); return 2; }
        string home = Path.Combine(Path.GetTempPath(), "plume-lua-" + Environment.ProcessId);
        Engine.Engine engine;
        try
        {
            var options = new EngineOptions
            {
                ProductName = "PlumeLua", Headless = screenshot == null, AppHome = home, WritePlayerLog = false, Title = "Plume — " + args[0],
                AudioOutPath = audioOut,
            };
            if (fps is int cap) options.SetFramesPerSecond(cap);
            engine = new Engine.Engine(options);
        }
        catch (Exception ex) when (audioOut != null && ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"plume lua: --audio-out: cannot write '{audioOut}': {ex.Message}");
            return 2;
        }
        using var running = engine;
        // The simulated phone of the built-in profile answers the Android calls scripts make (installer, device ids).
        Plume.Device.SimulatedDevice.Install(engine, Plume.Device.DeviceProfile.Default(), interactive: false);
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
            if (screenshot != null && task.Error == null)
            {
                // What the script built is laid out and drawn in the next frame, read back before it is shown.
                string? error = null;
                void Capture() => error = Screenshots.Write(engine.Backend, screenshot);
                engine.FrameFinished += Capture;
                engine.RunFrame();
                engine.FrameFinished -= Capture;
                if (error != null) { Console.Error.WriteLine($"plume lua: {error}"); return 1; }
                Console.WriteLine($"screenshot: {Path.GetFullPath(screenshot)}");
            }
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
