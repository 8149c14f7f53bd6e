// Where a tween's value is at given frames: eases, delay, loops, snapping, game versus real time.
using System.Numerics;

namespace Plume.Engine.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>
    /// Wide enough for expected values written to three decimals; end values are compared exactly
    /// instead.
    /// </summary>
    const float Tolerance = 0.01f;

    // 0 to 100 over one second: frames 2, 4 and 6 are a quarter, half and three quarters of the way in time.
    [Theory]
    [InlineData(Ease.Linear, 25.000f, 50.000f, 75.000f)]
    [InlineData(Ease.InQuad, 6.250f, 25.000f, 56.250f)]
    [InlineData(Ease.OutQuad, 43.750f, 75.000f, 93.750f)]
    [InlineData(Ease.InOutQuad, 12.500f, 50.000f, 87.500f)]
    [InlineData(Ease.InCubic, 1.5625f, 12.500f, 42.1875f)]
    [InlineData(Ease.OutCubic, 57.8125f, 87.500f, 98.4375f)]
    [InlineData(Ease.InOutCubic, 6.250f, 50.000f, 93.750f)]
    [InlineData(Ease.InSine, 7.612f, 29.289f, 61.732f)]
    [InlineData(Ease.OutSine, 38.268f, 70.711f, 92.388f)]
    [InlineData(Ease.InOutSine, 14.645f, 50.000f, 85.355f)]
    [InlineData(Ease.InBack, -6.414f, -8.770f, 18.259f)]
    [InlineData(Ease.OutBack, 81.741f, 108.770f, 106.414f)]
    [InlineData(Ease.InOutBack, -9.968f, 50.000f, 109.968f)]
    [InlineData(Ease.InElastic, -0.552f, -1.563f, 8.839f)]
    [InlineData(Ease.OutElastic, 91.161f, 101.562f, 100.552f)]
    [InlineData(Ease.InOutElastic, 1.197f, 50.000f, 98.803f)]
    public void EachEaseGivesItsCurveAndEndsExactlyOnTheEndValue(Ease ease, float quarter, float half, float threeQuarters)
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = world.Runner.To(() => box.Value, box.Set, 100f, 1f).SetEase(ease);
        var seen = new List<float>();
        for (int frame = 1; frame <= 8; frame++)
        {
            world.Frames(1);
            seen.Add(box.Value);
        }
        // Indexes 1, 3 and 5 are frames 2, 4 and 6. Back and elastic eases may leave the range 0
        // to 100 on the way, as OutBack does with 108.770 at half time, so values must not be
        // clamped.
        Assert.Equal(quarter, seen[1], Tolerance);
        Assert.Equal(half, seen[3], Tolerance);
        Assert.Equal(threeQuarters, seen[5], Tolerance);
        // No tolerance here: whatever rounding the curve has, the last value set must be the end
        // value itself.
        Assert.Equal(100f, seen[7]);
        Assert.True(tween.IsComplete);
        world.Frames(2);
        // Ten frames have run but only eight setter calls are allowed, so a completed tween no
        // longer writes.
        Assert.Equal(8, box.Sets);
    }

    /// <summary>
    /// The default is checked on a tween made before the change and on another made after it, with
    /// no frame run; the ease is already readable when To returns.
    /// </summary>
    [Fact]
    public void DefaultEaseIsLinearAndTheRunnerCanChangeIt()
    {
        using var world = new TweenWorld();
        Assert.Equal(Ease.Linear, world.Runner.To(() => 0f, _ => { }, 1f, 1f).Ease);
        world.Runner.DefaultEase = Ease.OutQuad;
        Assert.Equal(Ease.OutQuad, world.Runner.To(() => 0f, _ => { }, 1f, 1f).Ease);
    }

    [Fact]
    public void DelayWaitsThenStartsFromTheValueAtThatMomentCarryingTheRestOfTheFrame()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = world.Runner.To(() => box.Value, box.Set, 100f, 1f).SetDelay(0.3f);
        world.Frames(2);
        // Two frames are 0.25 s, still inside the 0.3 s delay, so the setter has not been called
        // although the tween counts as playing.
        Assert.Equal(0, box.Sets);
        Assert.True(tween.IsPlaying);
        // Changed during the wait to show that the start is read when the delay ends: a start read
        // at creation would give 7.5 on the next frame instead of 26.
        box.Value = 20f;
        // Frame 3 ends 0.075 s past the delay.
        world.Frames(1);
        Assert.Equal(20f + 80f * 0.075f, box.Value, Tolerance);
        // Delay and duration together are 1.3 s. Frame 10 is at 1.25 s, still playing, and frame
        // 11 at 1.375 s is past the end.
        world.Frames(7);
        Assert.True(tween.IsPlaying);
        world.Frames(1);
        Assert.Equal(100f, box.Value);
        Assert.True(tween.IsComplete);
    }

    // 0 to 90 over 0.3 s, frames of 0.125 s: rounds wrap between frames, and the time past a wrap carries over.
    [Theory]
    [InlineData(3, LoopMode.Restart, new[] { 37.5f, 75f, 22.5f, 60f, 7.5f, 45f, 82.5f, 90f }, 8)]
    [InlineData(3, LoopMode.Yoyo, new[] { 37.5f, 75f, 67.5f, 30f, 7.5f, 45f, 82.5f, 90f }, 8)]
    [InlineData(2, LoopMode.Yoyo, new[] { 37.5f, 75f, 67.5f, 30f, 0f }, 5)]
    [InlineData(-1, LoopMode.Yoyo, new[] { 37.5f, 75f, 67.5f, 30f, 7.5f, 45f, 82.5f, 60f, 22.5f }, 0)]
    [InlineData(-1, LoopMode.Restart, new[] { 37.5f, 75f, 22.5f, 60f, 7.5f, 45f, 82.5f, 30f }, 0)]
    public void LoopsRestartOrYoyo(int loops, LoopMode mode, float[] values, int completesAtFrame)
    {
        using var world = new TweenWorld();
        var box = new Box();
        int completedAt = 0;
        // The callback stores the frame number, so 0 in completedAt means it never ran, as
        // expected of the endless cases with loops of -1.
        var tween = world.Runner.To(() => box.Value, box.Set, 90f, 0.3f).SetLoops(loops, mode)
            .OnComplete(() => completedAt = world.Engine.TimeState.FrameCount);
        for (int i = 0; i < values.Length; i++)
        {
            world.Frames(1);
            // On frame 3, 0.375 s is 0.075 s into the second round, a quarter of it: a restart
            // gives 22.5 and a yoyo, running back, 67.5. Three rounds last 0.9 s, so they end on
            // frame 8 at 1 s with the final value, not a wrapped one.
            Assert.Equal(values[i], box.Value, 0.001f);
        }
        // Five more seconds, so that an endless tween has many chances to stop by mistake.
        world.Frames(40);
        Assert.Equal(completesAtFrame, completedAt);
        Assert.Equal(completesAtFrame == 0, tween.IsPlaying);
    }

    [Fact]
    public void SnappingRoundsEveryValueSetToWholeUnits()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var rect = new FakeRect();
        world.Runner.To(() => box.Value, box.Set, 10f, 1f).SetSnapping();
        // Both axes are rounded separately: frame 1 gives (-1.25, 3.75), set as (-1, 4), and frame
        // 2 gives (-2.5, 7.5), set as (-2, 8).
        rect.TweenAnchoredPosition(new Vector2(-10f, 30f), 1f, snapping: true);
        var seen = new List<float>();
        var seenRect = new List<Vector2>();
        for (int i = 0; i < 8; i++)
        {
            world.Frames(1);
            seen.Add(box.Value);
            seenRect.Add(rect.AnchoredPosition);
        }
        // 1.25, 2.5, 3.75, 5, 6.25, 7.5, 8.75, 10 rounded, halves to even.
        Assert.Equal(new[] { 1f, 2f, 4f, 5f, 6f, 8f, 9f, 10f }, seen);
        Assert.Equal(new Vector2(-1f, 4f), seenRect[0]);
        Assert.Equal(new Vector2(-2f, 8f), seenRect[1]);
        Assert.Equal(new Vector2(-10f, 30f), seenRect[7]);
    }

    /// <summary>
    /// At time scale 0 the game tween stays at 25 while the real-time one goes on to 50. At 0.5,
    /// two frames are worth 0.125 s of game time, adding 12.5, and a full 0.25 s of real time,
    /// adding 25.
    /// </summary>
    [Fact]
    public void GameTimeTweensStopAtTimeScaleZeroWhileRealTimeTweensRunOn()
    {
        using var world = new TweenWorld();
        var game = new Box();
        var real = new Box();
        world.Runner.To(() => game.Value, game.Set, 100f, 1f);
        world.Runner.To(() => real.Value, real.Set, 100f, 1f).SetRealTime();
        world.Frames(2);
        world.Engine.TimeState.TimeScale = 0f;
        world.Frames(2);
        Assert.Equal(25f, game.Value, Tolerance);
        Assert.Equal(50f, real.Value, Tolerance);
        world.Engine.TimeState.TimeScale = 0.5f;
        world.Frames(2);
        Assert.Equal(37.5f, game.Value, Tolerance);
        Assert.Equal(75f, real.Value, Tolerance);
    }

    [Fact]
    public void VectorAndColourTweensBlendEveryComponent()
    {
        using var world = new TweenWorld();
        var v2 = Vector2.Zero;
        var v3 = new Vector3(1, 1, 1);
        var colour = new Color(0, 0, 0, 1);
        world.Runner.To(() => v2, v => v2 = v, new Vector2(8, -4), 1f);
        world.Runner.To(() => v3, v => v3 = v, new Vector3(3, -1, 5), 1f);
        world.Runner.To(() => colour, c => colour = c, new Color(1, 0.5f, 0, 0), 1f).SetSnapping();
        // Four frames are half of the second, so every component is midway between its start and
        // its end, including those that fall, such as the alpha from 1 to 0.
        world.Frames(4);
        Assert.Equal(new Vector2(4, -2), v2);
        Assert.Equal(new Vector3(2, 0, 3), v3);
        // Colours have no whole units: snapping leaves them as they are.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), colour);
    }

    /// <summary>
    /// A round without length can be repeated for ever without time passing, so zero duration takes
    /// precedence over endless looping: the end value is set and completion runs on the first
    /// frame.
    /// </summary>
    [Fact]
    public void ZeroDurationJumpsToTheEndOnTheFirstFrameEvenWhenLoopingForEver()
    {
        using var world = new TweenWorld();
        var box = new Box();
        bool completed = false;
        world.Runner.To(() => box.Value, box.Set, 5f, 0f).SetLoops(-1).OnComplete(() => completed = true);
        world.Frames(1);
        Assert.Equal(5f, box.Value);
        Assert.True(completed);
    }

    [Fact]
    public void ATweenMadeDuringAFrameStartsCountingOnTheNextFrame()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var starter = new Node("starter").AddComponent<StartsTweenOnFrame>();
        starter.Frame = 3;
        starter.Make = () => world.Runner.To(() => box.Value, box.Set, 100f, 1f);
        // The tween is made in Update on frame 3 and must not use any of that frame's time; its
        // first 0.125 s is frame 4, giving 12.5.
        world.Frames(3);
        Assert.Equal(0, box.Sets);
        world.Frames(1);
        Assert.Equal(12.5f, box.Value, Tolerance);
    }

    /// <summary>
    /// Runs Make from inside a frame's Update. Both fields have to be set before the chosen frame
    /// is reached; with Make left null nothing happens.
    /// </summary>
    sealed class StartsTweenOnFrame : Component
    {
        public int Frame;
        public Action? Make;
        protected override void Update()
        {
            if (Time.FrameCount == Frame) Make?.Invoke();
        }
    }
}

/// <summary>Stands in for a rect node: anything with an anchored position can be tweened.</summary>
sealed class FakeRect : IAnchoredPosition
{
    public Vector2 AnchoredPosition { get; set; }
}
