// The docs name what the tree has: the engine test scenes listed in README.md and docs/engine.md, and the verbs of
// README.md's table, are exactly those the code knows. A scene or verb added without its line fails here.
using System.Text.RegularExpressions;
using Plume.Engine;

namespace Plume.Cli.Tests;

public class DocsMatchCodeTests
{
    static string[] Names(string text) => Regex.Matches(text, "`([a-z]+)`").Select(m => m.Groups[1].Value).Distinct().Order().ToArray();

    [Fact]
    public void DocsListTheTestScenesAndVerbsTheCodeHas()
    {
        Plume.Device.DeviceTestScene.Register();   // as `plume run` does
        Plume.Host.HostTestScenes.Register();
        var scenes = TestSceneCatalog.Names.Order().ToArray();
        string readme = File.ReadAllText(RepoFile.Path("README.md"));
        string engine = File.ReadAllText(RepoFile.Path("docs/engine.md"));
        // README: "Engine test scenes (...): `a`, `b` (...), ..." up to the end of the sentence; engine.md: "`a`: what it shows;".
        string readmeList = Regex.Match(readme, @"Engine test scenes[^:]*:(.*?)\.(\s|$)", RegexOptions.Singleline).Groups[1].Value;
        Assert.Equal(scenes, Names(Regex.Replace(readmeList, @"\([^()]*\)", "")));
        string engineList = Regex.Match(engine, @"## Test scenes\n(.*?)\n", RegexOptions.Singleline).Groups[1].Value;
        Assert.Equal(scenes, Regex.Matches(engineList, "`([a-z]+)`:").Select(m => m.Groups[1].Value).Order().ToArray());

        // Verbs: the command's table, and those the ./plume script runs itself (its case labels).
        string script = File.ReadAllText(RepoFile.Path("plume"));
        var scriptVerbs = Regex.Matches(script, @"^\s+([a-z]+)\)", RegexOptions.Multiline).Select(m => m.Groups[1].Value);
        var verbs = VerbTable.All.Select(v => v.Name).Concat(scriptVerbs).Distinct().Order().ToArray();
        var listed = Regex.Matches(readme, @"^\| `\./plume ([a-z]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).Distinct().Order().ToArray();
        Assert.Equal(verbs, listed);
    }

    // docs/adding-bindings.md shows its worked example as the files `./plume test` builds and runs: each block after a
    // "`path`:" line must be that file as it is.
    [Fact]
    public void AddingBindingsShowsTheFilesTheTestsRun()
    {
        string doc = File.ReadAllText(RepoFile.Path("docs/adding-bindings.md"));
        var blocks = Regex.Matches(doc, "^`([^`]+)`:\n\n```[a-z]*\n(.*?)```", RegexOptions.Multiline | RegexOptions.Singleline);
        Assert.Equal(3, blocks.Count);
        foreach (Match b in blocks)
            Assert.True(File.ReadAllText(RepoFile.Path(b.Groups[1].Value)) == b.Groups[2].Value,
                $"docs/adding-bindings.md shows {b.Groups[1].Value} otherwise than it is: copy the file into the page");
    }
}
