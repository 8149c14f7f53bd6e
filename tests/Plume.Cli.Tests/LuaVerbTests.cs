// `plume lua`: a file runs as a stepped task with its arguments; print reaches stdout; errors give exit 1 and a traceback.
namespace Plume.Cli.Tests;

/// <summary>
/// Runs the `lua` verb in process on small scripts and checks its exit code, what it prints and the
/// files it leaves. Exit 0 means the script ended well, 1 that a script error went uncaught, and 2
/// that an option's value was refused. Some tests go through `Captured.Verb`, which hands back both
/// output streams; others call the verb from `VerbTable` and, where they need the text, swap the
/// console writers themselves. Those writers belong to the whole process, so they are put back in a
/// `finally`. Scratch files get a new GUID in their names, so runs cannot meet each other's files.
/// </summary>
public class LuaVerbTests
{
    /// <summary>
    /// Covers the plain path of the verb with a table of scripts, then a device profile that has to
    /// be refused before the script starts.
    /// </summary>
    [Fact]
    public void RunsFilesAsSteppedTasksAndReportsErrors()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plume-luaverb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Lies beside main.lua, so the first case's `require('helper')` shows that modules are
        // found in the script's own folder.
        File.WriteAllText(Path.Combine(dir, "helper.lua"), "return { twice = function(x) return x * 2 end }");
        // The first case prints 40 because `helper.twice` doubles 20 beats: 5 from
        // `coroutine.step(5)` and 15 from the 0.25 s wait, which is 60 beats a second. The 2
        // counts the script's arguments, and nil shows that `cjson` is no global. A number that
        // opens an expected error is the script line, so `t.field` on the third line gives "3:".
        var cases = new (string Script, string[] Args, int Exit, string Out, string Err)[]
        {
            ("local f = 0 UpdateBeat:Add(function() f = f + 1 end) coroutine.wait(0.25) coroutine.step(5) " +
             "print(arg[1], select('#', ...), require('helper').twice(f), type(cjson))", new[] { "x", "y" }, 0, "x\t2\t40\tnil", ""),
            ("coroutine.step(2)\nlocal t = nil\nprint(t.field)", Array.Empty<string>(), 1, "", "3: attempt to index local 't' (a nil value)\nstack traceback:"),
            ("return +", Array.Empty<string>(), 1, "", "unexpected symbol"),
            ("error(SampleCounter.New():Fail('from C#'))", Array.Empty<string>(), 1, "", "1: from C#"),
            // The simulated phone answers Android calls.
            ("CLuaFunction.InstallAPK('/sdcard/new.apk', false) print('asked')", Array.Empty<string>(), 0, "asked", ""),
        };
        try
        {
            foreach (var (script, args, exit, outText, errText) in cases)
            {
                string file = Path.Combine(dir, "main.lua");
                // Each case overwrites the same main.lua, so the runs must follow one another.
                File.WriteAllText(file, script);
                int code = Captured.Verb("lua", new[] { file }.Concat(args), out string o, out string e);
                // The exit code is checked first, with the script and its stderr in the message,
                // because a failed Contains would not show which case broke.
                Assert.True(code == exit, $"exit {code} for {script}: {e}");
                Assert.Contains(outText, o);
                Assert.Contains(errText, e);
            }

            // --device names the simulated phone's profile; a bad one stops the run before the file, naming the field.
            string phone = Path.Combine(dir, "phone.json");
            File.WriteAllText(phone, """{ "services": { "login": { "answer": "maybe" } } }""");
            // The script's only act is to print a word, so that word missing from stdout proves
            // the file never ran.
            File.WriteAllText(Path.Combine(dir, "main.lua"), "print('ran')");
            // Exit 2 sets a refused profile apart from a script error, which gives 1.
            Assert.Equal(2, Captured.Verb("lua", new[] { "--device", phone, Path.Combine(dir, "main.lua") }, out string ran, out string refused));
            Assert.DoesNotContain("ran", ran);
            Assert.Contains("phone.json': field 'services.login.answer'", refused);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Plays a clip of constant level 0.5 that lasts 4800 / 48000 = 0.1 s, lets the script run on
    /// for 0.5 s, and reads the written wave file back byte by byte.
    /// </summary>
    [Fact]
    public void AudioOutWritesWhatTheScriptPlayedAndAnUnwritablePathIsAUsageError()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plume-audioout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "tone.lua"), wav = Path.Combine(dir, "tone.wav");
        File.WriteAllText(script, """
            local data = {} for i = 1, 4800 do data[i] = 0.5 end
            local clip = AudioClip.Create("dc", 4800, 1, 48000) clip:SetData(data, 0)
            local s = Node.New("s"):AddComponent(AudioSource) s.clip = clip s:Play()
            coroutine.wait(0.5)
            """);
        var (stdout, stderr) = (Console.Out, Console.Error);
        // Collects stderr of both runs; the message looked for below comes from the second, whose
        // target folder does not exist.
        var e = new StringWriter();
        try
        {
            Console.SetOut(new StringWriter());
            Console.SetError(e);
            Assert.Equal(0, VerbTable.Find("lua")!.Run(new[] { "--audio-out", wav, script }));
            Assert.Equal(2, VerbTable.Find("lua")!.Run(new[] { "--audio-out", Path.Combine(dir, "no/such/dir/x.wav"), script }));
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        Assert.Contains("--audio-out: cannot write", e.ToString());
        // The bytes are read before the folder goes, so the remaining checks work from memory.
        var bytes = File.ReadAllBytes(wav);
        Directory.Delete(dir, true);
        // A wave chunk is a four-byte id, a four-byte size and then the samples. Adding 8 to the
        // place of the id lands on the first sample, which leaves the size at `data - 4`.
        int data = bytes.AsSpan().IndexOf("data"u8) + 8;
        // A frame is two channels of four-byte floats, 8 bytes, so the chunk size divided by 8
        // counts frames.
        int frames = BitConverter.ToInt32(bytes, data - 4) / 8;
        // The 0.5 s wait is 24,000 frames at 48 kHz. The upper bound leaves room for up to 2,000
        // more, about 0.04 s, around the wait.
        Assert.InRange(frames, 24_000, 26_000);
        // 0.1 s of the clip at its level in both channels, then silence.
        Assert.Equal((0.5f, 0.5f, 0f), (BitConverter.ToSingle(bytes, data + 100 * 8), BitConverter.ToSingle(bytes, data + 100 * 8 + 4), BitConverter.ToSingle(bytes, data + 6000 * 8)));
    }

    /// <summary>
    /// The verb has to wait for work a script started on another thread; returning as soon as the
    /// script ends would leave the file short or missing.
    /// </summary>
    [Fact]
    public void ABackgroundSaveStillRunningWhenTheScriptEndsIsFinished()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plume-luaverb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string save = Path.Combine(dir, "save", "archive.json");
            string file = Path.Combine(dir, "main.lua");
            // 60 million characters make the write long enough to outlast a script that ends right
            // after starting it. The test does not create the `save` folder, so the run has to.
            File.WriteAllText(file, $"CThread.StartThread('{Path.GetDirectoryName(save)}', '{save}', string.rep('x', 60000000))");
            Assert.Equal(0, VerbTable.Find("lua")!.Run(new List<string> { file }));
            // Measured as soon as the verb returns, with no retry, so the whole text must be on
            // disk by then, one byte for each x.
            Assert.Equal(60_000_000, new FileInfo(save).Length);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Runs the sample from the test's output folder and looks for lines of its printed node tree.
    /// "Started ×1" and the click count of 1 both depend on the button's listener having run
    /// exactly once.
    /// </summary>
    [Fact]
    public void TheScreenSampleBuildsAScreenAndClicksItsButton()
    {
        var stdout = Console.Out;
        var output = new StringWriter();
        int code;
        try
        {
            Console.SetOut(output);
            code = VerbTable.Find("lua")!.Run(new[] { Path.Combine(AppContext.BaseDirectory, "samples", "lua", "screen.lua") });
        }
        finally { Console.SetOut(stdout); }
        string text = output.ToString();
        Assert.True(code == 0, text);
        foreach (var line in new[] { "Canvas  1280x720  [RectTransform, Canvas, CanvasScaler]", "Title  560x60  [RectTransform, Text \"欢迎 Welcome\"]",
                     "Label  220x70  [RectTransform, Text \"Started ×1\"]", "clicks heard:\t1" })
            Assert.Contains(line, text);
    }

    /// <summary>
    /// Runs the same sample in a real window and checks a few pixels of the saved frame. Without a
    /// display it fails with a hint and does not skip.
    /// </summary>
    [Fact]
    public void TheScreenSampleDrawsInAWindowAndItsFrameIsWritten()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./plume test, which starts Xvfb");
        string png = Path.Combine(Path.GetTempPath(), "plume-screen-" + Guid.NewGuid().ToString("N") + ".png");
        var stdout = Console.Out;
        var output = new StringWriter();
        int code;
        try
        {
            Console.SetOut(output);
            code = VerbTable.Find("lua")!.Run(new[] { "--screenshot", png, Path.Combine(AppContext.BaseDirectory, "samples", "lua", "screen.lua") });
        }
        finally { Console.SetOut(stdout); }
        try
        {
            // The exit code comes before the image, so a failed run shows its output instead of a
            // missing file.
            Assert.True(code == 0, output.ToString());
            Assert.Contains("Text \"Started ×1\"", output.ToString());
            var rgba = Plume.Engine.ImageCodec.Decode(File.ReadAllBytes(png), out int w, out int h);
            Assert.Equal((1280, 720), (w, h));
            // (x, y from the top) -> colour: the panel, the button's green beside its label, the background outside.
            foreach (var (x, y, r, g, b) in new[] { (400, 300, 38, 46, 64), (545, 460, 77, 153, 77), (100, 100, 30, 30, 36) })
            {
                // Pixels are four bytes each, row after row from the top: (545, 460) starts at
                // (460 * 1280 + 545) * 4 = 2,357,380.
                int i = (y * w + x) * 4;
                // Each colour channel may be off by 2, which allows for rounding in drawing; alpha
                // is not compared.
                Assert.True(Math.Abs(rgba[i] - r) <= 2 && Math.Abs(rgba[i + 1] - g) <= 2 && Math.Abs(rgba[i + 2] - b) <= 2,
                    $"pixel ({x}, {y}) is {rgba[i]},{rgba[i + 1]},{rgba[i + 2]}, wanted {r},{g},{b}");
            }
        }
        finally { File.Delete(png); }
    }

    // Each kind of callback a script hands the host: an error no script catches fails the run, is printed once with
    // the script's file:line, and the temporary home is gone afterwards.
    [Fact]
    public void AnUncaughtErrorInAnyCallbackFailsTheRunOnce()
    {
        const string Button = "local c = Node.NewRect('C') c:AddComponent(Canvas) local b = Node.NewRect('B', c) b:AddComponent(Image) " +
                              "local button = b:AddComponent(Button)\n";
        var cases = new (string Kind, string Script, int Exit, string Err)[]
        {
            ("main chunk", "local x = nil\nprint(x.y)", 1, "main.lua:2: attempt to index local 'x'"),
            ("button listener", Button + "button.onClick:AddListener(function() assert(false, 'listener said no') end)\n" +
                "Input.scripted:ClickNode(b) coroutine.step(5) print('not reached')", 1, "main.lua:2: listener said no"),
            ("UpdateBeat", "UpdateBeat:Add(function() error('beat failed') end)\ncoroutine.step(5)", 1, "main.lua:1: beat failed"),
            ("coroutine", "coroutine.start(function()\n coroutine.step(1) error('co failed') end)\ncoroutine.step(5)", 1, "main.lua:2: co failed"),
            ("tween callback", "local n = Node.New('n')\nTween.LocalScale(n.transform, 2, 0.05):OnComplete(function()\n error('tween done badly') end)\n" +
                "coroutine.wait(0.5)", 1, "tween done badly (in the callback defined at "),
            ("timer callback", "Tween.Value(0, 1, 0.05, function(v)\n if v >= 1 then error('timer fired badly') end end)\ncoroutine.wait(0.5)", 1,
                "main.lua:2: timer fired badly (in the callback defined at "),
            ("a raised table", "error(setmetatable({}, { __tostring = function() return 'custom error object' end }))", 1, "custom error object"),
            ("caught by pcall", "UpdateBeat:Add(function() pcall(error, 'ignored') end)\nprint(pcall(error, 'kept'))\ncoroutine.step(3)", 0, ""),
            ("coroutine.start on the first line", "coroutine.start(function() print('co ran') end)\ncoroutine.step(2)", 0, ""),
            ("host exception, stack only in the log", "SampleCounter.New():Fail('disk full')", 1, "main.lua:1: disk full"),
        };
        var dir = Path.Combine(Path.GetTempPath(), "plume-luaverb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Plume.Engine.Log.ConsoleEnabled = true;   // errors are read from the console, as a user sees them
        try
        {
            foreach (var (kind, script, exit, errText) in cases)
            {
                string file = Path.Combine(dir, "main.lua");
                File.WriteAllText(file, script);
                int code = Captured.Verb("lua", new[] { file }, out string o, out string err);
                Assert.True(code == exit, $"{kind}: exit {code}\n{o}\n{err}");
                // Checked after successful runs too, since the temporary home has to go however
                // the script ended.
                Assert.False(Directory.Exists(LuaVerb.TemporaryHome), $"{kind}: the temporary home is left behind");
                // The listener case prints this after its `coroutine.step(5)`, so seeing it would
                // mean the main chunk went on after the error.
                Assert.DoesNotContain("not reached", o);
                Assert.DoesNotContain("   at Plume.", err);   // host stacks only with --verbose
                // A run that exits 0 must leave stderr empty: errors caught by `pcall` are not
                // reported. It has no message to count, hence the `continue`.
                if (exit == 0) { Assert.True(err.Length == 0, $"{kind}: {err}"); continue; }
                Assert.Contains(errText, err);
                // Drops the place before the first ": ", so "main.lua:1: beat failed" becomes
                // "beat failed". A second print of the same error under another prefix is then
                // counted as well. Text without ": " is used whole.
                string message = errText.Contains(": ") ? errText[(errText.IndexOf(": ", StringComparison.Ordinal) + 2)..] : errText;
                // Counts occurrences by how much the text shrinks when they are removed: "beat
                // failed" has 11 characters, so 22 fewer means it was printed twice.
                int times = (err.Length - err.Replace(message, "").Length) / message.Length;
                Assert.True(times == 1, $"{kind}: '{message}' printed {times} times:\n{err}");
            }
            // --verbose shows the host stack on the console as well.
            File.WriteAllText(Path.Combine(dir, "main.lua"), "SampleCounter.New():Fail('disk full')");
            // The same script as the table's last case, so only the option can account for the
            // stack now being shown.
            Assert.Equal(1, Captured.Verb("lua", new[] { "--verbose", Path.Combine(dir, "main.lua") }, out _, out string verbose));
            Assert.Contains("   at Plume.", verbose);
        }
        finally { Directory.Delete(dir, true); }
    }
}
