// The content build: 5,000 small assets into 20 bundles, against `cp -r` of the same files.
using System.Diagnostics;
using Plume.Engine;

namespace Plume.Bench;

/// <summary>
/// Writes a tree of small text and JSON files, then times ContentBuilder on it against an external
/// cp of the same tree. Both actions throw on a bad outcome, so a failed build or copy can't pass
/// as a fast time. Each run writes to a folder of its own, and the whole tree is deleted when
/// enumeration ends.
/// </summary>
sealed class ContentBuildBench : IBenchmark
{
    public string Name => "content build";

    public IEnumerable<BenchResult> Run()
    {
        var folder = Directory.CreateTempSubdirectory("plume-bench-build-").FullName;
        try
        {
            var content = Path.Combine(folder, "content");
            for (int i = 0; i < 5000; i++)
            {
                // For i = 45 this gives assets/group05/sub3/asset0045.json; the 20 groups match
                // the 20 bundles checked below.
                var file = Path.Combine(content, "assets", $"group{i % 20:D2}", $"sub{i % 7}", $"asset{i:D4}.{(i % 3 == 0 ? "json" : "txt")}");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, $"{{\"id\": {i}, \"text\": \"{new string('a', 100 + i % 200)}\"}}");
            }
            File.WriteAllText(Path.Combine(content, "content.json"), "{\"productName\": \"Bench\"}");
            int run = 0;
            ContentBuildResult? last = null;
            double build = Measure.Best(3, () =>
            {
                // Measure.Best adds a warm-up, so builds use out0 to out3 and copies copy4 to
                // copy7. A repeated copy target would make cp nest the tree inside the existing
                // folder.
                last = ContentBuilder.Build(new ContentBuildOptions { ContentFolder = content, OutputFolder = Path.Combine(folder, $"out{run++}") });
                if (!last.Succeeded || last.Bundles != 20 || last.Assets != 5000) throw new InvalidOperationException(last.Summary);
            });
            double copy = Measure.Best(3, () =>
            {
                var target = Path.Combine(folder, $"copy{run++}");
                using var cp = Process.Start(new ProcessStartInfo("cp", new[] { "-r", content, target }))!;
                cp.WaitForExit();
                if (cp.ExitCode != 0) throw new InvalidOperationException("cp failed");
            });
            yield return new BenchResult("build 5,000 small assets into 20 bundles", build, copy, "s", 3.0,
                Note: $"baseline: cp -r of the content folder; {last!.Summary}");
        }
        finally { Directory.Delete(folder, true); }
    }
}
