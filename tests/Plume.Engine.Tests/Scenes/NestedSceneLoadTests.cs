// A scene whose building asks for another scene (a consent screen that finds consent already given): the first
// finishes building and is reported, then the second replaces it.
using Plume.Engine;

namespace Plume.Engine.Tests;

public class NestedSceneLoadTests
{
    [Fact]
    public void A_load_asked_for_while_a_scene_is_built_runs_after_that_scene()
    {
        using var fx = new EngineFixture();
        var order = new List<string>();
        fx.Engine.Scenes.Source = new CodeSceneSource()
            .Add("consent", () =>
            {
                new Node("Consent");
                fx.Engine.Scenes.LoadScene("game");
                order.Add("consent built");
            })
            .Add("game", () =>
            {
                new Node("Main");
                order.Add("game built");
            });
        fx.Engine.Scenes.SceneLoaded += s => order.Add("loaded " + s.Name);
        fx.Engine.Scenes.LoadScene("consent");
        Assert.Equal(new[] { "consent built", "loaded consent", "game built", "loaded game" }, order);
        Assert.Equal("game", fx.Engine.Scenes.ActiveScene.Name);
        Assert.Null(Node.FindByName("Consent"));
        Assert.Equal("game", Node.FindByName("Main")!.Scene?.Name);
    }
}
