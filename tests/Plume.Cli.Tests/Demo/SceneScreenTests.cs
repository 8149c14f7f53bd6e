// The demo's scene screen on the built bundles: opened from the first screen's menu, the sweeping camera fades the
// wall out and back in, the figure's planar shadow and the pet's texture shadow are fed, the pillars are culled, the
// skeletal figure and the fountain fade on presses, and closing gives the main camera back as it was.
using Plume.Engine;
using Plume.Host;

namespace Plume.Cli.Tests.Demo;

public class SceneScreenTests
{
    [Fact]
    public void The_wall_fades_as_the_camera_passes_and_the_helpers_are_fed()
    {
        using var game = new DemoGame();
        game.StartAtFirstScreen();
        var eye = Camera.Main!;
        var (wasOrthographic, wasAt) = (eye.Orthographic, eye.Transform.Position);
        game.Click(game.MenuButton("场景 Scene"));

        var wall = game.Find("SceneRoot/Wall").GetComponent<MeshRenderer>()!.Material!;
        var fade = game.Find("SceneRoot/Wall").GetComponent<WallMatFade>()!;
        var values = new List<float>();
        for (int i = 0; i < 8 * 60; i++) { game.Frames(1); values.Add(wall.GetFloat("_animation")); }
        // Shown while the camera is far, gone while it passes close to the wall, back when it has left.
        Assert.Equal(1f, values[60]);
        int gone = values.IndexOf(0f);
        Assert.InRange(gone, 150, 260);
        Assert.Contains(values.Take(gone), v => v > 0 && v < 1);
        Assert.Equal(1f, values[^1]);
        Assert.True(fade.isShow);

        var shadow = game.Find("SceneRoot/Hero").GetComponent<TestShadow>()!;
        Assert.Equal(6, shadow.mMatList.Count);
        Assert.All(shadow.mMatList, m => Assert.NotEqual(System.Numerics.Vector4.Zero, m.GetVector("_ShadowProjDir")));
        var script = game.Find("SceneRoot/Shadow").GetComponent<ShadowScript>()!;
        Assert.Same(script.mTex, script.ShadowCamera!.TargetTexture);
        Assert.Same(script.mTex, game.Find("SceneRoot/ShadowPlane").GetComponent<MeshRenderer>()!.Material!.MainTexture);
        var culling = game.Find("SceneRoot/Props").GetComponent<CheckInOrOutFieldView>()!;
        Assert.Equal(16, culling.CullingTestObjects.Length);
        Assert.Contains(culling.CullingTestObjects, r => !r.Enabled);
        Assert.Contains(culling.CullingTestObjects, r => r.Enabled);
        var status = game.Find("SceneScreen/Bottom/Status").Find("Label")!.GetComponent<Text>()!.text;
        Assert.Matches(@"pillars in view \d+ / 16", status);

        var figure = game.Find("SceneScreen/FigurePanel/Figure").GetComponent<SkeletalGraphic>()!;
        game.Click("SceneScreen/Fade");
        game.Frames(90);
        Assert.True(figure.Color.a < 0.1f, $"alpha {figure.Color.a}");
        Assert.True(game.LoggedLine("SceneScreen: figure faded out"));
        game.Click("SceneScreen/Fade");
        game.Frames(90);
        Assert.True(figure.Color.a > 0.8f, $"alpha {figure.Color.a}");
        Assert.True(game.LoggedLine("SceneScreen: figure shown"));

        // The fountain's start colour fades out on a press and back in on the next.
        var fountain = game.Find("SceneRoot/Fountain").GetComponent<ParticleSystem>()!;
        game.Click("SceneScreen/Fountain");
        game.Frames(70);
        Assert.True(fountain.Main.StartColor.a < 0.05f, $"alpha {fountain.Main.StartColor.a}");
        game.Click("SceneScreen/Fountain");
        game.Frames(70);
        Assert.True(fountain.Main.StartColor.a > 0.95f, $"alpha {fountain.Main.StartColor.a}");

        var stage = game.Find("SceneRoot");
        game.Click("SceneScreen/Back");
        Assert.Equal((wasOrthographic, wasAt), (eye.Orthographic, eye.Transform.Position));
        Assert.False(stage.ActiveInHierarchy);

        // A launch while the screen is open starts afresh.
        game.Click(game.MenuButton("场景 Scene"));
        game.Frames(10);
        game.Launch("plume://chat?port=1");
        game.RunUntilScriptsStarted();
    }
}
