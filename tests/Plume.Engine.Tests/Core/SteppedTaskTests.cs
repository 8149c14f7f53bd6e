/*
 * Checks when stepped tasks, which are IEnumerator routines started on a component, are resumed,
 * stopped and ended. Each test starts routines on a Host, runs a known number of frames and
 * compares counters or frame numbers. StartTask runs a routine up to its first yield inside the
 * call, so expected counts depend on whether the work stands before or after that yield. Unless a
 * test sets another frame time, 60 frames make one second.
 */
using System.Collections;
using Plume.Engine;

namespace Plume.Engine.Tests.Core;

public class SteppedTaskTests
{
    sealed class Host : Component { }

    /// <summary>
    /// Gives each host its own node, so deactivating one leaves tasks on other hosts alone.
    /// </summary>
    static Host NewHost() => new Node("Host").AddComponent<Host>();

    [Fact]
    public void EndOfFrameResumesAfterDrawing()
    {
        using var fx = new EngineFixture();
        var order = new List<string>();
        fx.Engine.AddSystem(FramePhase.Draw, () => order.Add("draw"));
        var host = NewHost();
        IEnumerator Routine()
        {
            order.Add("start");
            yield return WaitForEndOfFrame.Instance;
            order.Add("end-of-frame");
        }
        fx.Engine.AddSystem(FramePhase.Input, () =>
        {
            // Starts the routine inside the frame, ahead of the Draw phase, so that "start",
            // "draw" and "end-of-frame" all fall within the single frame that runs.
            if (fx.Engine.TimeState.FrameCount == 1) host.StartTask(Routine());
        });
        fx.Frames(1);
        Assert.Equal(new[] { "start", "draw", "end-of-frame" }, order);
    }

    [Fact]
    public void GameSecondsStopWithTimeScaleZeroWhileRealSecondsRun()
    {
        using var fx = new EngineFixture();
        var host = NewHost();
        int? gameDoneAt = null, realDoneAt = null;
        IEnumerator Game() { yield return new WaitForSeconds(1f); gameDoneAt = fx.Engine.TimeState.FrameCount; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); realDoneAt = fx.Engine.TimeState.FrameCount; }
        fx.Engine.TimeState.TimeScale = 0f;
        host.StartTask(Game());
        host.StartTask(Real());
        fx.Frames(120);
        Assert.Null(gameDoneAt);
        // Real time ignores the scale: 60 frames of 1/60 s make the one second. The game-time wait
        // has made no progress at all by then.
        Assert.Equal(60, realDoneAt);
        fx.Engine.TimeState.TimeScale = 2f;
        fx.Frames(30);
        // At scale 2 a frame adds 2/60 s of game time, so the wait needs 30 frames after the 120
        // already run.
        Assert.Equal(150, gameDoneAt);
    }

    [Fact]
    public void FiftyPhysicsTicksPerSecondOfGameTime()
    {
        using var fx = new EngineFixture();
        var host = NewHost();
        int ticks = 0;
        IEnumerator Fixed()
        {
            while (true) { yield return WaitForFixedUpdate.Instance; ticks++; }
        }
        host.StartTask(Fixed());
        var counter = new Node("C").AddComponent<FixedCounter>();
        fx.Frames(60);
        // The 60 frames make 1 s of game time, and steps of 0.02 s give 50 ticks, so some frames
        // have none. The waiting task must resume once per tick, in line with FixedUpdate.
        Assert.Equal(1.0, fx.Engine.TimeState.GameTime, 6);
        Assert.Equal(50, counter.Ticks);
        Assert.Equal(50, ticks);
    }

    [Fact]
    public void AStallIsCappedInsteadOfSpiralling()
    {
        // Frames of 2 s: time advances by the cap (1/3 s) and at most the per-frame step limit runs.
        using var fx = new EngineFixture(frameTime: 2.0);
        var counter = new Node("C").AddComponent<FixedCounter>();
        fx.Frames(3);
        // Three frames of 2 s would be 6 s uncapped; with the cap they add 3 × 1/3 s.
        Assert.Equal(1.0, fx.Engine.TimeState.GameTime, 5);
        Assert.True(counter.Ticks <= 3 * fx.Engine.Options.MaxFixedStepsPerFrame);
    }

    sealed class FixedCounter : Component
    {
        public int Ticks;
        protected override void FixedUpdate() => Ticks++;
    }

    [Fact]
    public void NullWaitsOneFrameNestedTasksAndOperations()
    {
        using var fx = new EngineFixture();
        var host = NewHost();
        var log = new List<string>();
        var op = new Operation();
        IEnumerator Inner()
        {
            log.Add($"inner@{fx.Engine.TimeState.FrameCount}");
            yield return null;
            log.Add($"inner-done@{fx.Engine.TimeState.FrameCount}");
        }
        IEnumerator Outer()
        {
            log.Add($"outer@{fx.Engine.TimeState.FrameCount}");
            // Yielding another routine runs it to its end before Outer goes on. Its first step
            // happens in the same frame, hence inner@1.
            yield return Inner();
            yield return op;
            log.Add($"op@{fx.Engine.TimeState.FrameCount}");
            yield return new WaitForFrames(3);
            log.Add($"frames@{fx.Engine.TimeState.FrameCount}");
        }
        fx.Frames(1);
        host.StartTask(Outer());
        fx.Frames(4);
        // Frame 5 is already over here, so the task notices the completion in frame 6. Waiting 3
        // frames from there gives 9, which the five frames below cover.
        op.Complete();
        fx.Frames(5);
        Assert.Equal(new[] { "outer@1", "inner@1", "inner-done@2", "op@6", "frames@9" }, log);
    }

    [Fact]
    public void TasksEndWithTheirComponentOrWhenTheNodeIsDeactivated()
    {
        using var fx = new EngineFixture();
        int a = 0, b = 0;
        // The step stands before the yield, so StartTask itself already counts once: 1 plus two
        // frames gives the 3 expected below.
        IEnumerator Count(Action step) { while (true) { step(); yield return null; } }
        var first = NewHost();
        var second = NewHost();
        var ta = first.StartTask(Count(() => a++));
        var tb = second.StartTask(Count(() => b++));
        fx.Frames(2);
        first.Node.SetActive(false);
        EngineObject.Destroy(second);
        fx.Frames(3);
        Assert.Equal(3, a);
        Assert.Equal(3, b);
        Assert.False(ta.IsRunning);
        Assert.False(tb.IsRunning);
        // A component on an inactive node refuses new tasks with an exception instead of holding
        // them back.
        Assert.Throws<InvalidOperationException>(() => first.StartTask(Count(() => a++)));
    }

    [Fact]
    public void StopOneOrAllTasksOfAComponent()
    {
        using var fx = new EngineFixture();
        var host = NewHost();
        int x = 0, y = 0, z = 0;
        // Here the yield comes first, so a counter equals the number of frames in which its task
        // was resumed: 1 for x, stopped after one frame, and 2 for y and z.
        IEnumerator Count(Action step) { while (true) { yield return null; step(); } }
        var tx = host.StartTask(Count(() => x++));
        host.StartTask(Count(() => y++));
        host.StartTask(Count(() => z++));
        fx.Frames(1);
        host.StopTask(tx);
        fx.Frames(1);
        host.StopAllTasks();
        fx.Frames(2);
        Assert.Equal((1, 2, 2), (x, y, z));
    }

    [Fact]
    public void AFailingTaskIsLoggedAndEnds()
    {
        using var fx = new EngineFixture();
        // The leading yield moves the exception out of StartTask and into a frame, where the
        // engine has to catch and log it.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("task broke"); }
        var t = NewHost().StartTask(Bad());
        fx.Frames(2);
        Assert.False(t.IsRunning);
        Assert.Contains(fx.Logged, e => e.Level == LogLevel.Exception && e.StackTrace.Contains("task broke"));
    }

    [Fact]
    public void ARoutineThatDeactivatesItsOwnNodeFinishesItsStepAndEnds()
    {
        using var fx = new EngineFixture();
        var host = NewHost();
        bool after = false, later = false;
        IEnumerator Routine()
        {
            yield return null;
            // Deactivation does not cut the running step short: the code up to the next yield
            // still executes, and then the task is never resumed.
            host.Node.SetActive(false);
            after = true;
            yield return null;
            later = true;
        }
        var task = host.StartTask(Routine());
        fx.Frames(3);
        Assert.True(after);
        Assert.False(later);
        Assert.False(task.IsRunning);
        Assert.DoesNotContain(fx.Logged, e => e.Level >= LogLevel.Error);
    }
}
