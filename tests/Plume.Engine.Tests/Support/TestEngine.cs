// A headless engine in a fresh temporary folder, for one test; disposing it removes the folder.
using Plume.Engine;

namespace Plume.Engine.Tests;

sealed class TestEngine : IDisposable
{
    public TestEngine()
    {
        Folder = Directory.CreateTempSubdirectory("plume-test-").FullName;
        Log.ConsoleEnabled = false;
        Engine = new Engine(new EngineOptions { Headless = true, AppHome = Path.Combine(Folder, "home"), WritePlayerLog = false, GameFolder = Path.Combine(Folder, "game") });
    }

    public string Folder { get; }
    public Engine Engine { get; }

    /// <summary>Runs frames until the condition holds. Worker threads finish in real time, so frames are paced
    /// by a millisecond; the guard against a hang is ten seconds.</summary>
    public int RunUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frames = 1; ; frames++)
        {
            Engine.RunFrame();
            if (done()) return frames;
            if (clock.Elapsed.TotalSeconds > 10) throw new Xunit.Sdk.XunitException($"condition not met after {frames} frames");
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>The tests' content folder and runtime-script stand-ins, copied beside the test assembly.</summary>
static class TestContent
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content");
    public static string RuntimeScripts => Path.Combine(AppContext.BaseDirectory, "runtime-scripts");

    /// <summary>A writable copy of the content folder, for tests that break it.</summary>
    public static string CopyTo(string target)
    {
        foreach (var f in Directory.GetFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(target, Path.GetRelativePath(Folder, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
        return target;
    }

    public static ContentBuildResult Build(string content, string output) => ContentBuilder.Build(new ContentBuildOptions
    {
        ContentFolder = content,
        OutputFolder = output,
        RuntimeScriptsFolder = RuntimeScripts,
    });
}
