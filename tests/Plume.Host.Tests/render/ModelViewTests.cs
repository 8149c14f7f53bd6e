// Model views headless: slots 50 apart and taken again from 0 after Clear, the camera and render texture each view
// makes, the model copy in front of its camera, and views whose template or trigger is missing.
using System.Numerics;
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

/// <summary>
/// Drives Render3DModelInUIMgr and the ModelInUIInfo views it hands out, checking scene nodes,
/// cameras, bounds and logged messages, with no pixels read. Each test opens its own EngineFixture,
/// asks for views by name, and runs frames where destruction or animation has to take effect before
/// it is checked. Templates come from WorldFixtures.FramedCharacter, except where a test leaves the
/// template out or passes an unusable one. Several checks compare a logged message in full, so
/// rewording one in the engine fails them.
/// </summary>
public class ModelViewTests
{
    [Fact]
    public void ViewsTakeSlotsFiftyApartANameKeepsItsViewAndClearStartsAgainAtZero()
    {
        using var fx = new EngineFixture();
        var mgr = Render3DModelInUIMgr.Instance;
        Assert.Same(mgr, Render3DModelInUIMgr.Instance);
        var template = WorldFixtures.FramedCharacter();
        var views = new[] { "a", "b", "c" }.Select(n => mgr.GetModelInUIInfo(n, template)).ToArray();
        // A slot's x is 50 times its index, so the third view sits at 2 * 50 = 100.
        Assert.Equal([0f, 50f, 100f], views.Select(v => v.GO.Transform.LocalPosition.X));
        // The name alone decides: a known name returns its existing view, and the different
        // template passed here is ignored.
        Assert.Same(views[1], mgr.GetModelInUIInfo("b", WorldFixtures.FramedCharacter("Other")));
        var root = views[0].GO.Parent!;
        Assert.Equal(("Render3DModelInUIMgr", Vector3.Zero), (root.Name, root.Transform.Position));

        mgr.Clear();
        // The array still holds the cleared views, so their nodes and textures can be asked after
        // this frame whether they are destroyed.
        fx.Frames(1);
        Assert.All(views, v => Assert.True(v.GO.IsDestroyed && v.RenderTexture.IsDestroyed));
        // "b" held x = 50 before. Asked for first after Clear it gets 0, so slots follow the order
        // of asking and not the name.
        var again = mgr.GetModelInUIInfo("b", template);
        Assert.NotSame(views[1], again);
        Assert.Equal(0f, again.GO.Transform.LocalPosition.X);
        Assert.Equal(50f, mgr.GetModelInUIInfo("d", template).GO.Transform.LocalPosition.X);
        // A view gone by its own Destroy keeps its name until Clear.
        again.Destroy();
        Assert.Same(again, mgr.GetModelInUIInfo("b", template));
        mgr.Clear();
        // "b" and "d" had taken two slots, so without a restart "e" would land at 100.
        Assert.Equal(0f, mgr.GetModelInUIInfo("e", template).GO.Transform.LocalPosition.X);
    }

    [Fact]
    public void AViewsCameraDrawsItsModelCopyIntoA256SquareWithADepthBufferAndATransparentBackground()
    {
        using var fx = new EngineFixture();
        var mgr = new Render3DModelInUIMgr();
        var view = mgr.GetModelInUIInfo("hero", WorldFixtures.FramedCharacter("Hero"));
        // The second view replaces the first in the variable, so everything below is checked in
        // slot 1 and expects x = 50 instead of 0.
        view = mgr.GetModelInUIInfo("hero2", WorldFixtures.FramedCharacter("Hero"));
        var cam = view.GO.GetComponent<Camera>()!;
        Assert.Equal((CameraClearFlags.SolidColor, new Color(0, 0, 0, 0), 0.3f, 1000f, true, 0.5f),
            (cam.ClearFlags, cam.BackgroundColor, cam.NearClipPlane, cam.FarClipPlane, cam.Orthographic, cam.OrthographicSize));
        Assert.Same(view.RenderTexture, cam.TargetTexture);
        Assert.Equal((256, 256, 16), (view.RenderTexture.Width, view.RenderTexture.Height, view.RenderTexture.Depth));
        var model = view.GO.Children.Single();
        Assert.True(model.ActiveInHierarchy);
        Assert.Equal((new Vector3(50, 0, 0), Quaternion.Identity, Vector3.One), (model.Transform.Position, model.Transform.Rotation, model.Transform.LocalScale));
        fx.Frames(2);
        var smr = model.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.True(smr.IsVisible);
        // Inside the camera's one-unit square, in front of it.
        var b = smr.Bounds;
        // An orthographic size of 0.5 is half the height, and the target is square, so x runs from
        // 50 - 0.5 to 50 + 0.5. The 0.3 is the near plane.
        Assert.True(b.min.X > 49.5f && b.max.X < 50.5f && b.min.Y > -0.5f && b.max.Y < 0.5f && b.min.Z > 0.3f, $"{b.min}..{b.max}");
    }

    [Fact]
    public void AMissingTemplateOrAnimatorShowsNothingAndAnUnknownTriggerIsNamed()
    {
        using var fx = new EngineFixture();
        // A game whose "Actors/Actor2001" is no model (without one the built-in character answers).
        var actors = Path.Combine(fx.Engine.Application.DataPath, "Resources", "Actors");
        // The file has to exist before the manager is made, because the message about the template
        // is expected straight after construction.
        Directory.CreateDirectory(actors);
        File.WriteAllText(Path.Combine(actors, "Actor2001.txt"), "not a model");
        var mgr = new Render3DModelInUIMgr();
        Assert.Contains(fx.Logged, e => e.Message == "Render3DModelInUIMgr: no model template at \"Actors/Actor2001\"; views asked for without a template show nothing");
        var empty = mgr.GetModelInUIInfo("empty", null);
        Assert.Empty(empty.GO.Children);
        Assert.Contains(fx.Logged, e => e.Message == "ModelInUIInfo 'empty': there is no model template; the view shows nothing");
        var gone = WorldFixtures.FramedCharacter("Gone");
        // Destroyed at once, so the template is already dead when the view is asked for. That call
        // only has to return without throwing.
        Node.DestroyImmediate(gone);
        mgr.GetModelInUIInfo("gone", gone);
        // Built directly, outside any manager, which is why the test destroys this view itself at
        // the end.
        var odd = new ModelInUIInfo("odd", new Material("Not a model"), Vector3.Zero, null);
        Assert.Contains(fx.Logged, e => e.Message == "ModelInUIInfo 'odd': Material 'Not a model' is not a live node or node template; the view shows nothing");
        // A trigger on a view without a model must pass quietly, as must the one below on a model
        // without an animator.
        empty.TriggerAnim("Wave");

        var still = mgr.GetModelInUIInfo("still", WorldFixtures.FramedCharacter("Still", withAnimator: false));
        still.TriggerAnim("Wave");
        var moving = mgr.GetModelInUIInfo("moving", WorldFixtures.FramedCharacter("Moving"));
        // Counted after the earlier messages, so the difference of 1 covers "Dance" alone: named
        // once, and not again in the two frames that follow.
        int before = fx.Logged.Count;
        moving.TriggerAnim("Dance");
        fx.Frames(2);
        Assert.Contains(fx.Logged, e => e.Message == "ModelInUIInfo 'moving': the model's animator has no trigger 'Dance'");
        Assert.Equal(1, fx.Logged.Count - before);
        odd.Destroy();
    }

    [Fact]
    public void ATriggerTurnsTheModelsAnimatorToItsState()
    {
        using var fx = new EngineFixture();
        var view = new Render3DModelInUIMgr().GetModelInUIInfo("hero", WorldFixtures.FramedCharacter("Hero"));
        var animator = view.GO.GetComponentInChildren<Animator>()!;
        var arm = view.GO.GetComponentsInChildren<Transform>().Single(t => t.Node.Name == "ArmR");
        // Lets the animator settle in "Idle" first, so the arm rotation saved below is the idle
        // pose that "Wave" must leave.
        fx.Frames(3);
        Assert.Equal("Idle", animator.CurrentStateName);
        var down = arm.LocalRotation;
        view.TriggerAnim("Wave");
        fx.Frames(20);
        Assert.Equal("Wave", animator.CurrentStateName);
        Assert.NotEqual(down, arm.LocalRotation);
    }

    [Fact]
    public void WithoutATemplateAViewShowsTheBuiltInCharacterWholeInFrontOfItsCamera()
    {
        // A fresh GUID gives each run its own folder. The fixture is declared inside the try, so
        // it is disposed before the finally deletes that folder.
        var home = Path.Combine(Path.GetTempPath(), "plume-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var fx = new EngineFixture(configure: o => o.DataPath = WorldFixtures.DataWithDefaultModel(home));
            var view = new Render3DModelInUIMgr().GetModelInUIInfo("hero");
            Assert.DoesNotContain(fx.Logged, e => e.Message.Contains("no model template"));
            var model = view.GO.Children.Single();
            Assert.True(model.ActiveInHierarchy);
            fx.Frames(2);
            var smr = model.GetComponentInChildren<SkinnedMeshRenderer>()!;
            var b = smr.Bounds;
            // This is the manager's first view, in slot 0, so the one-unit square is centred on x
            // = 0.
            Assert.True(b.min.X > -0.5f && b.max.X < 0.5f && b.min.Y > -0.5f && b.max.Y < 0.5f && b.min.Z > 0.3f, $"{b.min}..{b.max}");
            // The view is one unit high, so the character must take up more than four fifths of
            // it. The bounds check above would also pass for a tiny model.
            Assert.True(b.size.Y > 0.8f, $"the character fills the view's height: {b.size.Y}");
            var animator = model.GetComponentInChildren<Animator>()!;
            view.TriggerAnim("Jump");
            fx.Frames(2);
            Assert.Equal("Jump", animator.CurrentStateName);
        }
        finally { try { Directory.Delete(home, true); } catch (IOException) { } }
    }
}
