// `plume lua`: a file runs as a stepped task with its arguments; print reaches stdout; errors give exit 1 and a traceback.
namespace Plume.Cli.Tests;

public class LuaVerbTests
{
    [Fact]
    public void RunsFilesAsSteppedTasksAndReportsErrors()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plume-luaverb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "helper.lua"), "return { twice = function(x) return x * 2 end }");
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
        var (stdout, stderr) = (Console.Out, Console.Error);
        try
        {
            foreach (var (script, args, exit, outText, errText) in cases)
            {
                string file = Path.Combine(dir, "main.lua");
                File.WriteAllText(file, script);
                var o = new StringWriter();
                var e = new StringWriter();
                Console.SetOut(o);
                Console.SetError(e);
                int code = VerbTable.Find("lua")!.Run(new[] { file }.Concat(args).ToList());
                Console.SetOut(stdout);
                Console.SetError(stderr);
                Assert.True(code == exit, $"exit {code} for {script}: {e}");
                Assert.Contains(outText, o.ToString());
                Assert.Contains(errText, e.ToString());
            }
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            Directory.Delete(dir, true);
        }
    }
}
