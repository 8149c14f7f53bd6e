// `plume publish`: a built game as one folder that runs without .NET: the player compiled ahead of time (named after
// the game's product), the game's files, the native libraries it loads and a README. Written beside the output and
// swapped in at the end, so a failed publish leaves the previous folder as it was.
using System.Diagnostics;
using System.Globalization;
using Plume.Engine;
using Plume.Lua;
using Plume.Lua.Native;

namespace Plume.Cli;

public static class GamePublisher
{
    /// <summary>The player's project, relative to the repository root.</summary>
    public const string PlayerProjectInRepo = "src/Plume.Player";
    /// <summary>Where the compiled player is kept between publishes, relative to the repository root.</summary>
    public const string PlayerBuildInRepo = ".build/player";
    const string PlayerFile = "plume-player";
    public const string ReadmeFile = "README.txt";

    /// <summary>Debian packages a published player still takes from the system: graphics for the window, ICU, fonts.</summary>
    public const string DebianLine =
        "apt-get install libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libicu72 fonts-dejavu-core fonts-droid-fallback";

    /// <summary>Publishes with progress on the console; 0 when the folder was written.</summary>
    public static int Publish(string gameFolder, string output, Action<string> progress)
    {
        var watch = Stopwatch.StartNew();
        var game = Path.GetFullPath(gameFolder);
        var data = Path.Combine(game, "Data");
        if (!File.Exists(Path.Combine(data, JsonSceneSource.ListFile)))
        {
            Console.Error.WriteLine($"plume publish: '{gameFolder}' is not a built game folder (build one with plume build)");
            return 2;
        }
        string product;
        try { product = GameRunner.ProductOf(data); }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Console.Error.WriteLine($"plume publish: {data}/{ContentBuilder.SettingsFile}: {ex.Message}");
            return 1;
        }
        string exeName = ProgramName(product);
        var target = Path.GetFullPath(output);
        if (target == game || target.StartsWith(game + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Console.Error.WriteLine("plume publish: the output folder must lie outside the game folder");
            return 2;
        }

        progress("[1/4] player: compiling ahead of time for linux-x64");
        var player = CompilePlayer(out string? error);
        if (player == null)
        {
            Console.Error.WriteLine($"plume publish: {error}\npublish failed; the previous output is unchanged");
            return 1;
        }

        var staging = target + ".publishing";
        try
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, true);
            Directory.CreateDirectory(staging);
            progress($"[2/4] game files from {game}");
            int files = CopyTree(game, staging);
            progress("[3/4] native libraries: raylib, LuaJIT, lua-cjson, the Lua shim");
            foreach (var (from, name) in NativeLibraries(player))
            {
                if (!File.Exists(from)) throw new FileNotFoundException($"{name} not found at {from}", from);
                File.Copy(from, Path.Combine(staging, name));
                files++;
            }
            progress($"[4/4] program {exeName} and {ReadmeFile}");
            var exe = Path.Combine(staging, exeName);
            File.Copy(Path.Combine(player, PlayerFile), exe);   // keeps the compiled program's mode bits
            File.WriteAllText(Path.Combine(staging, ReadmeFile), Readme(product, exeName));
            files += 2;
            Swap(staging, target);
            long bytes = new DirectoryInfo(target).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
            progress(string.Create(CultureInfo.InvariantCulture,
                $"published {product} to {target}: ./{exeName}, {files} files, {bytes / 1048576.0:0.0} MiB in {watch.Elapsed.TotalSeconds:0.0} s"));
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { if (Directory.Exists(staging)) Directory.Delete(staging, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Console.Error.WriteLine($"plume publish: {ex.Message}\npublish failed; the previous output is unchanged");
            return 1;
        }
    }

    /// <summary>The product name as a file name: letters, digits, '-', '_' and '.'; others become '_'.</summary>
    public static string ProgramName(string product)
    {
        var chars = product.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_').ToArray();
        var name = new string(chars).Trim('.');
        return name.Length == 0 ? "game" : name;
    }

    /// <summary>What the player loads, and its name in the folder (the player looks beside itself first).</summary>
    static IEnumerable<(string From, string Name)> NativeLibraries(string player)
    {
        yield return (Path.Combine(player, "libraylib.so"), "libraylib.so");
        yield return (Path.Combine(player, LuaShim.FileName), LuaShim.FileName);
        string luajit = Environment.GetEnvironmentVariable(LuaJitLibrary.PathVariable) is { Length: > 0 } custom ? custom : LuaJitLibrary.DefaultPath;
        yield return (luajit, LuaJitLibrary.FileName);
        yield return (CJsonModule.LibraryPath, CJsonModule.FileName);
    }

    /// <summary>
    /// dotnet publish of the player project into .build/player (incremental: a second publish with nothing changed
    /// only checks). Returns the folder, or null with the compiler's output as the error.
    /// </summary>
    static string? CompilePlayer(out string? error)
    {
        error = null;
        var project = RepoPaths.Find(PlayerProjectInRepo);
        if (project == null)
        {
            error = $"no {PlayerProjectInRepo} above {AppContext.BaseDirectory}: publish runs from the repository's plume";
            return null;
        }
        var root = Path.GetDirectoryName(Path.GetDirectoryName(project))!;
        var outDir = Path.Combine(root, PlayerBuildInRepo);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "publish", Path.Combine(project, "Plume.Player.csproj"), "-c", "Release", "-r", "linux-x64",
                     "-p:PlumeReadyToRun=false", "-o", outDir, "-nologo", "-v", "quiet", "-clp:NoSummary" })
            start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(Path.Combine(outDir, PlayerFile)))
        {
            error = $"compiling the player failed (dotnet publish exit {p.ExitCode}):\n{stdout.Result}{stderr}".TrimEnd();
            ForgetNativeCode(project);
            return null;
        }
        var warnings = PlayerWarnings.NotAllowed(stdout.Result + stderr);
        if (warnings.Count > 0)
        {
            error = "compiling the player raised trim or AOT warnings (only the glTF package's own are allowed):\n" + string.Join('\n', warnings);
            ForgetNativeCode(project);
            return null;
        }
        return outDir;
    }

    // The compiler writes its object file even when it reports errors, and the next publish would then skip it and
    // succeed: after a failure it goes, so the next publish compiles (and reports) again.
    static void ForgetNativeCode(string project)
    {
        var obj = Path.Combine(project, "obj");
        if (!Directory.Exists(obj)) return;
        foreach (var o in Directory.EnumerateFiles(obj, PlayerFile + ".o", SearchOption.AllDirectories))
            File.Delete(o);
    }

    static int CopyTree(string from, string to)
    {
        int n = 0;
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
            n++;
        }
        return n;
    }

    // The old folder goes aside before the new one takes its name, and is removed only then.
    static void Swap(string staging, string target)
    {
        string? old = null;
        if (Directory.Exists(target))
        {
            old = target + ".old";
            if (Directory.Exists(old)) Directory.Delete(old, true);
            Directory.Move(target, old);
        }
        Directory.Move(staging, target);
        if (old != null) Directory.Delete(old, true);
    }

    static string Readme(string product, string exe) => $"""
        {product}

        Run it from this folder; it needs no .NET install:
          ./{exe}                            the game in a window
          ./{exe} --headless --frames 300    without a window, for 300 frames
          ./{exe} --help                     every flag (the same as `plume run`)

        The native libraries it loads (raylib, LuaJIT, lua-cjson and the Lua shim) are in this folder and are
        found here first. From the system it still takes the graphics libraries for its window, ICU and fonts;
        on Debian, as root:
          {DebianLine}

        """;
}
