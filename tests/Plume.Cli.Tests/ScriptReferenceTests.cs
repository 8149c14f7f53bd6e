// The committed script reference must be what the binding areas give today; `./plume reference` rewrites it.
namespace Plume.Cli.Tests;

public class ScriptReferenceTests
{
    [Fact]
    public void CommittedPageIsCurrent()
    {
        string file = RepoFile.Path(ScriptReferencePage.DefaultFile);
        Assert.True(File.Exists(file), $"{file} is missing: run ./plume reference");
        Assert.True(File.ReadAllText(file) == ScriptReferencePage.Text(), $"{file} is stale: run ./plume reference and commit it");
    }

    [Fact]
    public void PageListsEveryAreaAndRenamedMembers()
    {
        string page = ScriptReferencePage.Text();
        foreach (var needle in new[]
        {
            "## Engine core", "## Engine UI", "## Engine tween", "## Engine asset", "## Script service", "## Net", "## Asset",
            "`node:AddComponent(type: class) → Component`",
            "`texture.width: number` | read-only property",       // moved from the host's area, names kept
            "`Node.Instantiate(original: EngineObject, [parent: Node]) → Node`",
            "`CLuaFunction.New() → CLuaFunction`",
            "| `Ease` |",
            "| `Resources.UnloadAll()` | function | Destroys every loaded resource; later loads read the files again. |",   // its /// summary
        })
            Assert.Contains(needle, page);
    }
}
