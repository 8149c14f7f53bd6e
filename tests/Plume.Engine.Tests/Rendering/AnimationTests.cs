/*
 * Checks how animator controllers choose states, how clips pose nodes and raise events, and how
 * skinned meshes follow their bones. Tests of whole behaviour run engine frames through
 * `EngineFixture`, where time passes by a fixed amount per frame. Tests of exact poses call
 * `Animator.Step` with their own time steps instead, so the expected numbers can be worked out by
 * hand. The skinning tests read the renderer's bounds and the headless backend's draw count after
 * a frame, since no image is made.
 */
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Rendering;

/// <summary>Animators moving between states, clips posing nodes, clip events, and CPU skinning without pixels.</summary>
public class AnimationTests
{
    /// <summary>
    /// Notes the game time with each event, so a failing test shows when the event came and whether
    /// it was repeated.
    /// </summary>
    sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        public void OnWave(ClipEvent e) => Heard.Add($"{e.StringParameter}@{Time.GameTime:0.00}");
    }

    [Fact]
    public void ATriggerMovesToItsStateWhichReturnsAfterItsClipAndEventsReachTheNode()
    {
        using var fx = new EngineFixture(frameTime: 0.05);
        var hero = WorldCharacter.Build();
        var animator = hero.AddComponent<Animator>();
        animator.Controller = WorldCharacter.Controller();
        var heard = hero.AddComponent<Listener>();
        fx.Frames(4);
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetTrigger("Wave");
        // The trigger is only a request; the state changes when the animator next runs, one frame
        // later.
        fx.Frames(1);
        Assert.True(animator.IsInState("Wave"));
        var arm = hero.Transform.Find("root/Hips/Chest/ArmR")!;
        fx.Frames(6);   // 0.3 s into the wave: the arm is up
        // A dot product of 0.99 allows about 16 degrees of difference, so the arm need only be
        // near the top of its swing.
        Assert.True(Quaternion.Dot(arm.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.6f)) > 0.99f);
        // With the 7 frames before, this makes 37 frames, or 1.85 s since the trigger, which is
        // past the end of the clip.
        fx.Frames(30);  // the 1.5 s clip ends, the exit-time transition goes back
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Single(heard.Heard);
        Assert.StartsWith("hello@", heard.Heard[0]);
        // The trigger was used up: idle stays idle.
        fx.Frames(10);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// Each row sets one parameter and tells whether A moves to B. The rows that do not move matter
    /// as much: they show that the condition is really evaluated.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0, 1, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0, 1, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5, 0.75, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5, 0.25, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5, 0.25, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3, 3, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 3, 3, false)]
    public void ConditionsOnParametersDecideTransitions(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var fx = new EngineFixture();
        var c = new AnimatorController();
        c.AddParameter("p", type);
        // B is named here before it is added, so a transition's target need not exist yet when the
        // transition is declared. A is added first and is the state the animator starts in.
        c.AddState("A").AddTransition("B").When("p", mode, threshold);
        c.AddState("B");
        var animator = new Node("N").AddComponent<Animator>();
        animator.Controller = c;
        // The setter must fit the parameter's type, as a mismatch is refused with a warning and
        // the value stays unset.
        switch (type)
        {
            case AnimatorParameterType.Bool: animator.SetBool("p", value != 0); break;
            case AnimatorParameterType.Int: animator.SetInteger("p", (int)value); break;
            default: animator.SetFloat("p", value); break;
        }
        fx.Frames(2);
        Assert.Equal(moves ? "B" : "A", animator.CurrentStateName);
    }

    [Fact]
    public void UnknownParametersAndStatesAreWarnedAboutAndChangeNothing()
    {
        using var fx = new EngineFixture();
        var animator = new Node("Hero").AddComponent<Animator>();
        animator.Controller = WorldCharacter.Controller();
        // Names are case-sensitive: the controller has "Jump", so "jump" is unknown.
        animator.SetTrigger("jump");
        // "Wave" exists but is a trigger. The call is refused and not turned into a trigger, or
        // the animator would leave Idle.
        animator.SetBool("Wave", true);
        animator.Play("Fly");
        fx.Frames(2);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Contains(fx.Logged, e => e.Message == "animator on 'Hero': parameter 'jump' does not exist");
        Assert.Contains(fx.Logged, e => e.Message == "animator on 'Hero': parameter 'Wave' is a Trigger, not a Bool");
        Assert.Contains(fx.Logged, e => e.Message == "animator on 'Hero': state 'Fly' does not exist");
    }

    [Fact]
    public void ATransitionWithADurationBlendsThePoseOfTheStateLeftIntoTheNewOne()
    {
        using var fx = new EngineFixture();
        var c = new AnimatorController();
        c.AddParameter("go", AnimatorParameterType.Trigger);
        var left = new AnimationClip("Left");
        // Clips with a single key hold one pose for their whole length, so any movement seen below
        // comes from the blend alone. The empty path poses the animator's own node, and "Arm" its
        // child.
        left.SetPositionCurve("", [0], [new Vector3(-10, 0, 0)]);
        left.SetEulerCurve("Arm", [0], [Vector3.Zero]);
        var right = new AnimationClip("Right");
        right.SetPositionCurve("", [0], [new Vector3(10, 0, 0)]);
        right.SetEulerCurve("Arm", [0], [new Vector3(0, 90, 0)]);
        c.AddState("Left", left).AddTransition("Right").When("go").Duration = 1;
        c.AddState("Right", right);
        var node = new Node("N");
        var arm = new Node("Arm");
        arm.SetParent(node, false);
        var animator = node.AddComponent<Animator>();
        animator.Controller = c;
        animator.Step(0.1f);
        Assert.Equal(-10f, node.Transform.LocalPosition.X);
        animator.SetTrigger("go");
        // A step of zero takes the transition without moving the blend on, so the steps below
        // count from its very start.
        animator.Step(0);
        Assert.True(animator.IsInState("Right") && animator.IsInTransition);
        // With weight w, x is -10 + 20w and the yaw is 90w: at 0.25 s of the 1 s blend that gives
        // -5 and 22.5. The last step would reach 1.25 s, so it also shows that the weight stops at
        // 1.
        foreach (var (dt, x, yaw) in new[] { (0.25f, -5f, 22.5f), (0.25f, 0f, 45f), (0.25f, 5f, 67.5f), (0.5f, 10f, 90f) })
        {
            animator.Step(dt);
            Assert.Equal(x, node.Transform.LocalPosition.X, 3);
            Assert.Equal(yaw, arm.Transform.LocalEulerAngles.Y, 2);
        }
        Assert.False(animator.IsInTransition);
        // A cross-fade asked for by name blends the same way; Play does not.
        animator.CrossFade("Left", 0.5f);
        // Half of the 0.5 s cross-fade puts x midway between 10 and -10.
        animator.Step(0.25f);
        Assert.Equal(0f, node.Transform.LocalPosition.X, 3);
        animator.Play("Right");
        // `Play` cuts over: even with no time passed, the pose is fully that of the new state.
        animator.Step(0);
        Assert.Equal(10f, node.Transform.LocalPosition.X, 3);
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void ClipsRefuseKeysOutOfOrderAndInterpolateBetweenKeys()
    {
        var clip = new AnimationClip("Move");
        Assert.Contains("key time 1", Assert.Throws<ArgumentException>(() => clip.SetPositionCurve("", [1, 0.5f], [Vector3.Zero, Vector3.One])).Message);
        Assert.Contains("2 key times for 1 values", Assert.Throws<ArgumentException>(() => clip.SetPositionCurve("", [0, 1], [Vector3.Zero])).Message);
        using var fx = new EngineFixture();
        var node = new Node("Mover");
        clip.SetPositionCurve("", [0, 2], [Vector3.Zero, new Vector3(4, 0, 0)]);
        // The length comes from the last key, and the two refused curves above left nothing behind
        // in it.
        Assert.Equal(2f, clip.Length);
        var c = new AnimatorController();
        c.AddState("Go", clip);
        var animator = node.AddComponent<Animator>();
        animator.Controller = c;
        // 0.5 s is a quarter of the way from key 0 to key 2, so x is a quarter of 4.
        animator.Step(0.5f);
        Assert.Equal(new Vector3(1, 0, 0), node.Transform.LocalPosition);
        animator.Step(2.0f);   // looping: 2.5 s is 0.5 s into the second pass
        Assert.Equal(new Vector3(1, 0, 0), node.Transform.LocalPosition);
    }

    [Fact]
    public void SkinningMovesEachVertexByItsWeightedBones()
    {
        using var fx = new EngineFixture();
        var root = new Node("Rig");
        var a = new Node("A");
        a.SetParent(root, false);
        var b = new Node("B");
        b.SetParent(a, false);
        b.Transform.LocalPosition = new Vector3(0, 1, 0);
        var mesh = new Mesh("Limb")
        {
            Vertices = [new(0, 0, 0), new(0, 2, 0), new(0, 1, 0)],
            BoneWeights =
            [
                new BoneWeight { boneIndex0 = 0, weight0 = 1 },
                new BoneWeight { boneIndex0 = 1, weight0 = 1 },
                new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f },
            ],
            Bindposes = [a.Transform.WorldToLocalMatrix, b.Transform.WorldToLocalMatrix],
        };
        // One triangle over three vertices: the first follows A, the second B, and the third both
        // by half. The bind poses were taken while the bones stood unturned, so each vertex's
        // offset from its bone is fixed at that moment.
        mesh.Triangles = [0, 1, 2];
        var smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = mesh;
        smr.Bones = [a.Transform, b.Transform];
        // Drawing needs a camera; this one looks at the rig from ten units in front.
        new Node("Eye").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        fx.Frames(1);
        Assert.Equal(new Vector3(0, 2, 0), smr.Bounds.max);   // the bind pose draws the mesh as it is

        // B turns a quarter about Z: the vertex at its tip swings from (0, 2) to (-1, 1); the shared one moves half.
        b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        fx.Frames(1);
        var bounds = smr.Bounds;
        // Seen from B the tip is at (0, 1), which the turn takes to (-1, 0), and B's own height of
        // 1 makes it (-1, 1). The shared vertex lies on B's pivot, so both bones put it at (0, 1)
        // and the top of the bounds is 1.
        Assert.Equal(-1f, bounds.min.X, 4);
        Assert.Equal(1f, bounds.max.Y, 4);
        Assert.Equal(1, fx.Backend.World.DrawCalls);
    }

    [Fact]
    public void ABoneIndexOutOfRangeIsAnErrorNamingTheNodeAndTheFrameGoesOn()
    {
        using var fx = new EngineFixture();
        var node = new Node("Broken Rig");
        var mesh = new Mesh("Bad") { Vertices = [Vector3.Zero, Vector3.UnitX, new Vector3(0, 1, 0)], BoneWeights = new BoneWeight[3], Bindposes = [Matrix4x4.Identity] };
        // The second vertex asks for bone 7 while the renderer has a single bone, so only index 0
        // is valid.
        mesh.BoneWeights = [new BoneWeight { weight0 = 1 }, new BoneWeight { boneIndex0 = 7, weight0 = 1 }, new BoneWeight { weight0 = 1 }];
        mesh.Triangles = [0, 1, 2];
        var smr = node.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = mesh;
        smr.Bones = [node.Transform];
        new Node("Eye").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        fx.Frames(3);
        // Three frames ran but only one such entry is expected: the error is not logged again on
        // later frames.
        Assert.Single(fx.Logged, e => e.Message.Contains("skinned mesh on 'Broken Rig' is not drawn") && e.Message.Contains("names bone 7"));
        Assert.Equal(0, fx.Backend.World.DrawCalls);
        // The bad mesh is left out of drawing, and the frame loop still counts all three frames.
        Assert.Equal(3, fx.Engine.TimeState.FrameCount);
    }
}
