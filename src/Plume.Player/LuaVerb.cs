// `plume lua [flags] FILE [ARGS]`: runs a Lua file as a stepped task in a host with the runtime and every binding;
// headless, or in a window whose frame after the file's end is written to the PNG; the sound it made goes to the WAV
// file. Any script error no script caught (in the file, a listener, a beat, a coroutine, a tween or timer callback)
// fails the run, so an assert anywhere fails a test.
using Plume.Engine;
using Plume.Lua;

namespace Plume.Player;

public sealed class LuaVerb : IVerb
{
    public string Name => "lua";
    public string Usage => "lua [--screenshot PNG] [--audio-out FILE.wav] [--fps N] [--persistent DIR] [--device FILE] [--verbose] FILE [ARGS]";
    public string Summary => "runs a Lua file in a headless host (in a window, captured when it ends, with --screenshot); "
        + "exit 1 with the Lua traceback when a script error is not caught";

    public IReadOnlyList<VerbFlag> Flags =>
    [
        new("--screenshot PNG", "run in a window and write the frame after the file ends to the PNG"),
        new("--audio-out FILE.wav", "write everything the mixer produces to the WAV file"),
        new("--fps N", "frames per second of the window (0: uncapped, no vsync)"),
        new("--persistent DIR", "keep the run's home in DIR: stored preferences (DIR/prefs.json), "
            + "Application.persistentDataPath (DIR/persistent) and Player.log; default: a temporary home removed at exit"),
        new("--device FILE", "the simulated phone's profile (default: the built-in one)"),
        new("--verbose", "host exception stacks on the console too"),
    ];

    /// <summary>
    /// Whether an error a script callback logs (uncaught in a frame, an event or a component) ends the run with exit 1.
    /// The fuzz children turn it off: their hostile callbacks fail on purpose, and the host logging that is right.
    /// </summary>
    public bool LoggedErrorsFail { get; init; } = true;

    /// <summary>The temporary home of a run without --persistent (removed when the run ends).</summary>
    public static string TemporaryHome => Path.Combine(Path.GetTempPath(), "plume-lua-" + Environment.ProcessId);

    public int Run(IReadOnlyList<string> args)
    {
        // Options come before the file; everything after it belongs to the script.
        string? screenshot = null, persistent = null, audioOut = null, device = null;
        bool verbose = false;
        int? fps = null;
        int at = 0;
        for (; at < args.Count && args[at].StartsWith("--", StringComparison.Ordinal); at++)
        {
            switch (args[at])
            {
                case "--screenshot": screenshot = Value(args, ref at); break;
                case "--persistent": persistent = Value(args, ref at); break;
                case "--audio-out": audioOut = Value(args, ref at); break;
                case "--device": device = Value(args, ref at); break;
                case "--fps":
                    fps = int.TryParse(Value(args, ref at), out int n) && n >= 0 ? n
                        : throw new UsageException("--fps takes 0 (uncapped) or a number of frames per second");
                    break;
                case "--verbose": verbose = true; break;
                case "--": at++; goto done;
                default: throw new UsageException($"unknown option {args[at]}");
            }
        }
        done:
        if (at >= args.Count) throw new UsageException("a Lua file is needed");
        args = args.Skip(at).ToList();
        string file = Path.GetFullPath(args[0]);
        if (!File.Exists(file)) { Console.Error.WriteLine($"plume lua: no file '{args[0]}'"); return 2; }
        Plume.Device.DeviceProfile profile;
        try { profile = device != null ? Plume.Device.DeviceProfile.Load(device) : Plume.Device.DeviceProfile.Default(); }
        catch (Plume.Device.DeviceProfileException ex)
        {
            Console.Error.WriteLine($"plume lua: {ex.Message}");
            return 2;
        }
        string home = persistent != null ? Path.GetFullPath(persistent) : TemporaryHome;
        Log.Verbose = verbose;
        Log.ResetScriptErrors();
        try { return RunFile(file, args, home, persistent != null, screenshot, audioOut, fps, profile); }
        finally
        {
            Log.Verbose = false;
            if (persistent == null)
            {
                try { Directory.Delete(home, true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    static string Value(IReadOnlyList<string> args, ref int at)
    {
        if (at + 1 >= args.Count) throw new UsageException($"{args[at]} needs a value");
        return args[++at];
    }

    int RunFile(string file, IReadOnlyList<string> args, string home, bool keep, string? screenshot, string? audioOut, int? fps,
        Plume.Device.DeviceProfile profile)
    {
        Engine.Engine engine;
        try
        {
            var options = new EngineOptions
            {
                ProductName = "PlumeLua", Headless = screenshot == null, AppHome = home, WritePlayerLog = keep, Title = "Plume — " + args[0],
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
        // The simulated phone answers the Android calls scripts make (services, installer, device ids); nobody is there
        // to answer its overlay, so "ask" takes the profile's headless answer.
        Plume.Device.SimulatedDevice.Install(engine, profile, interactive: false);
        // The first error no script caught ends the run at the end of its frame.
        int uncaught = 0;
        void OnScriptError(LogEntry e) { if (LoggedErrorsFail) uncaught++; }
        Log.ScriptErrorLogged += OnScriptError;
        try
        {
            using var runtime = LuaRuntime.Create(new LuaRuntimeSetup
            {
                Source = new FileModuleSource(ModuleTemplates(file)),
                Modules = [Plume.Lua.Pb.PbModule.Open],
                Bindings = LuaBindings.All,
                Print = Console.Out.WriteLine,
            });
            // arg[0] is the file, arg[1..] its arguments, as the stand-alone interpreter has them.
            var table = (LuaTable)runtime.State.DoString("arg = {} return arg", "=arg")[0]!;
            for (int i = 0; i < args.Count; i++) table[i] = args[i];
            var task = runtime.RunFile(file, args.Skip(1).Cast<object?>().ToArray());
            while (!task.IsDone && !engine.QuitRequested && uncaught == 0) engine.RunFrame();
            Console.Out.Flush();
            if (task.Error is { } err) return Failed(err);
            if (uncaught > 0) return Uncaught(uncaught);
            if (screenshot != null)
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
            return uncaught > 0 ? Uncaught(uncaught) : 0;
        }
        catch (LuaException ex) { return Failed(ex); }
        finally { Log.ScriptErrorLogged -= OnScriptError; }
    }

    static int Failed(LuaException error)
    {
        Console.Error.WriteLine(error.LuaMessage);
        if (error.LuaTraceback.Length > 0) Console.Error.WriteLine(error.LuaTraceback);
        return 1;
    }

    static int Uncaught(int count)
    {
        Console.Error.WriteLine($"plume lua: {count} script error{(count == 1 ? "" : "s")} not caught (above)");
        return 1;
    }

    /// <summary>
    /// Where `require` looks: beside the file; then, when the file lives in a content folder (one with content.json),
    /// that folder's lua/ root, so a module has the name it has in the built game; then the working folder.
    /// </summary>
    public static string[] ModuleTemplates(string file)
    {
        var list = new List<string> { Path.Combine(Path.GetDirectoryName(file)!, "?.lua") };
        for (var dir = Path.GetDirectoryName(file); dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (!File.Exists(Path.Combine(dir, ContentSettings.FileName))) continue;
            list.Add(Path.Combine(dir, "lua", "?.lua"));
            break;
        }
        list.Add(Path.Combine(Environment.CurrentDirectory, "?.lua"));
        return list.Distinct().ToArray();
    }
}
