// The tweens test scene runs headless, and leaving it stops every tween it started.
namespace Plume.Engine.Tests.Tweens;

public class TweensSceneTests
{
    [Fact]
    public void SceneTweensRunAndStopWhenTheSceneIsUnloaded()
    {
        using var world = new TweenWorld();
        Assert.True(TestSceneCatalog.TryGet("tweens", out var tweens));
        Assert.True(TestSceneCatalog.TryGet("basics", out var basics));
        world.Engine.Scenes.Source = new CodeSceneSource().Add("tweens", tweens).Add("basics", basics);
        world.Engine.Scenes.LoadScene("tweens");
        Assert.True(world.Runner.PlayingCount > 16);
        // 3 s: the linear mover is halfway back along its 2 s track from 150 to 860.
        world.Frames(24);
        Assert.Equal(505f, Node.FindByName("Tweens/Linear")!.Transform.LocalPosition.X, 0.01f);

        world.Engine.Scenes.LoadScene("basics");
        world.Frames(1);
        Assert.Equal(0, world.Runner.PlayingCount);
        Assert.Empty(world.Problems);
    }
}
