// The demo's character screen on the built bundles: the default character in a raw image through the model view
// manager, turning; its buttons fire the animator's triggers, play the flip-book sparkle and a particle burst; the
// town behind the panel is merged into one mesh per shader.
using System.Numerics;
using Plume.Engine;

namespace Plume.Cli.Tests.Demo;

public class CharacterScreenTests
{
    [Fact]
    public void The_character_turns_in_its_view_its_buttons_move_it_and_the_town_is_merged()
    {
        using var game = new DemoGame();
        // Has to precede Launch: it writes the preferences that let the launch skip the consent
        // screen and open the game scene.
        game.SkipConsent();
        game.Launch("plume://chat?port=1");
        game.RunUntilScriptsStarted();
        game.Click(game.MenuButton("角色 Character"));

        var image = game.Find("CharacterScreen/Model").GetComponent<RawImage>()!;
        var view = game.Find("Render3DModelInUIMgr/CharacterScreen");
        // The same texture object on both sides: what the view's camera renders is what the raw
        // image shows.
        Assert.Same(view.GetComponent<Camera>()!.TargetTexture, image.Texture);
        Assert.Equal((256, 256), (image.Texture!.Width, image.Texture.Height));
        var character = view.GetChild(0).GetChild(0);
        Assert.StartsWith("actor2001", character.Name);
        var animator = character.GetComponent<Animator>()!;
        var facing = character.Transform.LocalRotation;
        game.Frames(10);
        Assert.NotEqual(facing, character.Transform.LocalRotation);

        var sparkle = game.Find("CharacterScreen").Find("Sparkle")!;
        Assert.False(sparkle.ActiveSelf);
        // The second pass also relies on the first one's end: the sparkle must be hidden again
        // within 120 frames, or finding it active after "Jump" would prove nothing.
        foreach (var (button, state) in new[] { ("Wave", "Wave"), ("Jump", "Jump") })
        {
            game.Click("CharacterScreen/" + button);
            game.Frames(2);
            Assert.Equal(state, animator.CurrentStateName);
            Assert.True(sparkle.ActiveSelf, $"{button} plays the sparkle");
            game.Frames(120);
            Assert.False(sparkle.ActiveSelf, $"the sparkle of {button} hides at its end");
        }
        var burst = game.Find("CharacterTown/CharacterBurst").GetComponent<ParticleSystem>()!;
        Assert.Equal(0, burst.ParticleCount);
        // Click runs frames until the pointer script is used up, plus one more, so the burst must
        // have emitted within those few frames.
        game.Click("CharacterScreen/Burst");
        Assert.True(burst.ParticleCount > 50, $"{burst.ParticleCount} particles");

        var town = game.Find("CharacterTown");
        // The merged nodes are children of the town named after their shader, so two shaders give
        // two nodes.
        var merged = town.Children.Where(n => n.Name is "Lit/Simple" or "Unlit/Texture").ToList();
        Assert.Equal(2, merged.Count);
        // The source nodes stay in the hierarchy but must have lost their renderers, or the town
        // would be drawn twice.
        Assert.All(town.Children.Where(n => n.Name.StartsWith("Tile") || n.Name.StartsWith("House") || n.Name.StartsWith("Tree")),
            n => Assert.True(n.GetComponentsInChildren<MeshRenderer>().Count == 0, $"{n.Name} still draws"));
        Assert.Equal("60 个网格合并为 2 个 · 60 meshes merged into 2", game.Find("CharacterScreen/Merged").Find("Label")!.GetComponent<Text>()!.text);

        game.Click("CharacterScreen/Back");
        // The town is a node outside CharacterScreen, so closing the screen has to hide it
        // separately.
        Assert.False(town.ActiveSelf);
    }
}
