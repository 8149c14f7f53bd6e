// Stopping tweens (kill, kill with completion, kill by target, a destroyed target), callback order,
// failures inside a tween, and the runner's place in the frame loop.
using System.Numerics;

namespace Plume.Engine.Tests.Tweens;

/// <summary>
/// Checks what remains when a tween ends early, or when code called by a tween changes the set of
/// running tweens. The tests start tweens on a TweenWorld's runner, step whole frames with Frames,
/// then compare the moved value, the tween's state, the completion count and PlayingCount. The
/// expected numbers follow from the 0.125 s step: a ramp from 0 to 100 over 1 s gains 12.5 a frame.
/// Value and callbacks are checked together because a killed tween keeps the value it last set. Log
/// and TweenRunner.Current are static, so a world has to be disposed before the next one is opened.
/// </summary>
public class TweenControlTests
{
    [Fact]
    public void CallbacksRunAfterEachValueAndCompleteRunsOnceAtTheEnd()
    {
        using var world = new TweenWorld();
        var calls = new List<string>();
        // Declared before it is assigned because the completion callback reads the tween it
        // belongs to; the callback only runs inside a frame, when the variable is already set.
        Tween? tween = null;
        float value = 0;
        tween = world.Runner.To(() => value, v => { value = v; calls.Add($"set {v}"); }, 10f, 0.25f)
            .OnUpdate(() => calls.Add("update"))
            .OnComplete(() => calls.Add($"complete playing={tween!.IsPlaying} complete={tween.IsComplete}"));
        // The tween needs two frames (0.25 s at 0.125 s each), giving 5 and then 10. The two extra
        // frames would add entries to the list if a finished tween were still called.
        world.Frames(4);
        Assert.Equal(new[] { "set 5", "update", "set 10", "update", "complete playing=False complete=True" }, calls);
    }

    /// <summary>
    /// Two frames bring the value to 25. A plain kill leaves it there with no completion, while a
    /// completing kill sets 100 and runs the callback once.
    /// </summary>
    [Theory]
    [InlineData(false, 25f, false, 0)]
    [InlineData(true, 100f, true, 1)]
    public void KillStopsWhereItIsOrJumpsToTheEnd(bool complete, float valueAfter, bool isComplete, int completions)
    {
        using var world = new TweenWorld();
        var box = new Box();
        int completed = 0;
        var tween = world.Runner.To(() => box.Value, box.Set, 100f, 1f).OnComplete(() => completed++);
        world.Frames(2);
        tween.Kill(complete);
        // A second kill must do nothing, even when it asks for completion: otherwise the first
        // case would jump to 100 and the second would count two completions.
        tween.Kill(true);
        world.Frames(3);
        Assert.Equal(valueAfter, box.Value);
        Assert.False(tween.IsPlaying);
        Assert.Equal(isComplete, tween.IsComplete);
        Assert.Equal(completions, completed);
        Assert.Equal(0, world.Runner.PlayingCount);
    }

    /// <summary>
    /// The final value depends on where the last round ends: a yoyo runs back on even rounds, so
    /// two rounds finish at the start value 0 and three at 100.
    /// </summary>
    [Theory]
    [InlineData(1, LoopMode.Restart, 100f)]
    [InlineData(2, LoopMode.Yoyo, 0f)]
    [InlineData(3, LoopMode.Yoyo, 100f)]
    public void CompletingAWaitingTweenReadsItsStartAndSetsItsFinalValue(int loops, LoopMode mode, float final)
    {
        using var world = new TweenWorld();
        var box = new Box { Value = 0f };
        // The 5 s delay is far from over after one frame, so the start value has not been read
        // yet. Completing has to read it first, since the two-round yoyo ends on it.
        var tween = world.Runner.To(() => box.Value, box.Set, 100f, 1f).SetDelay(5f).SetLoops(loops, mode);
        world.Frames(1);
        tween.Kill(complete: true);
        Assert.Equal(final, box.Value);
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillByTargetEndsOnlyThatTargetsTweens(bool complete)
    {
        using var world = new TweenWorld();
        var owner = new object();
        var other = new object();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        int completed = 0;
        var ta = world.Runner.To(() => a.Value, a.Set, 100f, 1f).SetTarget(owner).OnComplete(() => completed++);
        var tb = world.Runner.To(() => b.Value, b.Set, 100f, 1f).SetTarget(owner).OnComplete(() => completed++);
        var tc = world.Runner.To(() => c.Value, c.Set, 100f, 1f).SetTarget(other);
        world.Frames(2);
        // Kill returns how many tweens it ended, so the repeated call finds none left for this
        // owner.
        Assert.Equal(2, world.Runner.Kill(owner, complete));
        Assert.Equal(0, world.Runner.Kill(owner, complete));
        world.Frames(2);
        Assert.False(ta.IsPlaying || tb.IsPlaying);
        Assert.Equal(complete ? 2 : 0, completed);
        Assert.Equal(complete ? 100f : 25f, a.Value);
        Assert.True(tc.IsPlaying);
        // The other target's tween runs through all four frames and reaches 50, while the killed
        // ones stay at 25 or at their end value.
        Assert.Equal(50f, c.Value);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedStopsQuietly()
    {
        using var world = new TweenWorld();
        var node = new Node("mover");
        int completed = 0;
        // The shortcut makes the transform the tween's target, which is how destroying the node
        // can end the tween without anyone calling Kill.
        var tween = node.Transform.TweenLocalPositionX(100f, 1f).OnComplete(() => completed++);
        var mover = node.AddComponent<DestroysOwnNodeOnFrame>();
        mover.Frame = 3;
        world.Frames(6);
        Assert.True(node.IsDestroyed);
        Assert.False(tween.IsPlaying);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completed);
        // Stopping for a destroyed target is not an error: nothing above Info level may be logged,
        // and completion does not run.
        Assert.Empty(world.Problems);
        Assert.Equal(0, world.Runner.PlayingCount);
    }

    [Fact]
    public void KillingTheOwningNodeAsTargetStopsRampsWithoutTheirCompletion()
    {
        // A manager attaches its value ramps to its node so that it can cancel them together.
        using var world = new TweenWorld();
        var manager = new Node("manager");
        float volume = 0.8f;
        bool faded = false;
        world.Runner.To(() => volume, v => volume = v, 0f, 2f).SetTarget(manager).OnComplete(() => faded = true);
        world.Frames(8);
        // Eight frames are 1 s of the 2 s ramp, so 0.8 has fallen by half.
        Assert.Equal(0.4f, volume, 0.0001f);
        Assert.Equal(1, world.Runner.Kill(manager));
        // Twenty more frames are 2.5 s, enough for a ramp that was still alive to reach 0 and set
        // faded.
        world.Frames(20);
        Assert.Equal(0.4f, volume, 0.0001f);
        Assert.False(faded);
    }

    [Fact]
    public void ASetterThatThrowsIsLoggedOnceAndEndsOnlyItsTween()
    {
        using var world = new TweenWorld();
        var box = new Box();
        // The setter throws on the first frame. Four frames are run, so a tween that was kept and
        // retried would log more than one problem.
        var failing = world.Runner.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
        world.Runner.To(() => box.Value, box.Set, 100f, 1f);
        world.Frames(4);
        var problem = Assert.Single(world.Problems);
        Assert.Contains("broken setter", problem.Message);
        Assert.False(failing.IsPlaying);
        // The tween after the failing one in the same pass still gets its four steps of 12.5.
        Assert.Equal(50f, box.Value);
    }

    [Fact]
    public void CallbacksMayKillAndStartTweensWhileTheRunnerIsUpdating()
    {
        using var world = new TweenWorld();
        var first = new Box();
        var second = new Box();
        var third = new Box();
        // Filled in after the first tween is made, so that the victim is later in the runner's
        // order than the tween whose callback kills it.
        Tween? victim = null;
        world.Runner.To(() => first.Value, first.Set, 10f, 0.25f).OnComplete(() =>
        {
            victim!.Kill();
            world.Runner.To(() => third.Value, third.Set, 100f, 1f);
        });
        victim = world.Runner.To(() => second.Value, second.Set, 100f, 1f);
        world.Frames(2);
        // The victim comes after the killer in the same pass: it was not moved on frame 2.
        Assert.Equal(12.5f, second.Value);
        // The tween started by the callback on frame 2 is not moved in that same pass; its first
        // step comes on frame 3.
        Assert.Equal(0, third.Sets);
        world.Frames(1);
        Assert.Equal(12.5f, third.Value);
        Assert.Equal(1, world.Runner.PlayingCount);
    }

    /// <summary>
    /// TweenWorld has already called For on this engine, so asking again must return the same
    /// runner. A second step within the frame would show as 25 instead of 12.5.
    /// </summary>
    [Fact]
    public void TheRunnerIsSetUpOncePerEngineAndMovesTweensOncePerFrame()
    {
        using var world = new TweenWorld();
        Assert.Same(world.Runner, TweenRunner.For(world.Engine));
        Assert.Same(world.Runner, TweenRunner.Current);
        var box = new Box();
        TweenRunner.Current.To(() => box.Value, box.Set, 100f, 1f);
        world.Frames(1);
        Assert.Equal(12.5f, box.Value);
    }

    [Fact]
    public void TransformShortcutsMoveTheirPropertyAndTargetTheTransform()
    {
        using var world = new TweenWorld();
        var node = new Node("moved");
        var t = node.Transform;
        t.LocalPosition = new Vector3(0, 7, 0);
        // After four frames X has gone from 0 to 40, Z from 0 to -20 and the scale from 1 to 2.
        // Each one-axis tween writes only its own axis, so the Y of 9 set halfway survives.
        t.TweenLocalPositionX(80f, 1f);
        t.TweenLocalPositionZ(-40f, 1f);
        t.TweenLocalScale(3f, 1f);
        world.Frames(2);
        // Other code may move the axes a one-axis tween leaves alone.
        t.LocalPosition = t.LocalPosition with { Y = 9 };
        world.Frames(2);
        Assert.Equal(new Vector3(40, 9, -20), t.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        // The three tweens are only half done. They are removed here because they would go on
        // writing the same position as the whole-vector tween below.
        Assert.Equal(3, world.Runner.Kill(t));

        var whole = t.TweenLocalPosition(new Vector3(40, 1, 0), 0.5f, snapping: true);
        // Two frames are half of 0.5 s, so (40, 9, -20) to (40, 1, 0) gives (40, 5, -10). These
        // are whole numbers already, so snapping leaves them unchanged.
        world.Frames(2);
        Assert.Equal(new Vector3(40, 5, -10), t.LocalPosition);
        Assert.Same(t, whole.Target);
    }

    /// <summary>
    /// Destroys its node from inside a frame, while the node's tween is still playing. Frame counts
    /// from 1, so 3 means the third call of RunFrame.
    /// </summary>
    sealed class DestroysOwnNodeOnFrame : Component
    {
        public int Frame;
        protected override void Update()
        {
            if (Time.FrameCount == Frame) Destroy(Node);
        }
    }
}
