// The widgets test scene driven headless by the scripted pointer: a toggle click, a drag of the list, a button
// click, while its tweens run.
using Plume.Engine;

namespace Plume.Engine.Tests.UI.Widgets;

public class WidgetsSceneTests
{
    [Fact]
    public void The_scene_answers_toggle_clicks_list_drags_and_button_clicks()
    {
        using var world = new EngineFixture(configure: o => { o.Width = 1280; o.Height = 720; });
        world.Engine.Scenes.Source = TestSceneCatalog.SourceFor("widgets");
        world.Engine.Scenes.LoadScene(0);
        world.Frames(2);
        var input = world.Backend.ScriptedPointer;
        var chosen = Node.FindByName("Chosen")!.GetComponent<Text>()!;
        var status = Node.FindByName("Status")!.GetComponent<Text>()!;
        var view = Node.FindByName("List")!.GetComponent<ScrollView>()!;
        var slider = (RectTransform)Node.FindByName("Slider")!.Transform;
        float sliderStart = slider.AnchoredPosition.X;

        input.MoveTo(650, 144).Press(650, 144).Release();
        Play(world, 2);
        Assert.Equal("Chosen: Music", chosen.text);

        input.MoveTo(200, 550).Press(200, 550).MoveTo(200, 250, 10).Release();
        Play(world, 120);
        Assert.True(view.Content!.AnchoredPosition.Y > 300, $"content at {view.Content.AnchoredPosition.Y}");
        Assert.Equal("Click a button", status.text);
        Assert.InRange(view.VerticalNormalizedPosition, 0f, 1f);

        input.MoveTo(200, 300).Press(200, 300).Release();
        Play(world, 2);
        Assert.StartsWith("Clicked Button ", status.text);
        // The anchored-position tween has been moving the slider all along.
        Assert.True(slider.AnchoredPosition.X > sliderStart + 50, $"slider at {slider.AnchoredPosition.X}");
    }

    static void Play(EngineFixture world, int extra)
    {
        while (world.Backend.ScriptedPointer.Pending) world.Frames(1);
        world.Frames(extra);
    }
}
