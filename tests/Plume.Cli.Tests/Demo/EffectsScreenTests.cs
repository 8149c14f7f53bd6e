// The demo's effects screen on the built bundles: opened from the first screen's menu, the ring's flip-book keeps
// turning, and each press of the play button shows the burst once, hides it and names its end.
using Plume.Engine;
using Plume.Host;

namespace Plume.Cli.Tests.Demo;

public class EffectsScreenTests
{
    static string Status => Node.FindByName("EffectsScreen/Status")!.Find("Label")!.GetComponent<Text>()!.text;

    [Fact]
    public void The_ring_turns_and_each_press_plays_the_burst_once()
    {
        using var game = new DemoGame();
        game.StartAtFirstScreen();
        game.Click(game.MenuButton("特效 Effects"));

        var ring = game.Find("EffectsScreen/Ring").GetComponent<Image>()!;
        var seen = new HashSet<Sprite>();
        for (int i = 0; i < 120; i++) { game.Frames(1); if (ring.Sprite != null) seen.Add(ring.Sprite); }
        Assert.Equal(8, seen.Count);

        // Inactive nodes are found through their parent.
        var burst = game.Find("EffectsScreen").Find("Burst")!;
        Assert.False(burst.ActiveSelf);
        for (int play = 1; play <= 2; play++)
        {
            game.Click("EffectsScreen/Play");
            Assert.True(burst.ActiveSelf, $"play {play} shows the burst");
            game.Frames(60);
            Assert.False(burst.ActiveSelf, $"play {play} hides it at its end");
            Assert.Equal($"第 {play} 次结束 burst #{play} ended", Status);
        }
    }
}
