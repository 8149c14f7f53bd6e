// Frame time, fixed step, game and real time, time scale and frame count.
namespace Plume.Engine;

public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>A frame never advances game time by more than this, so a stall cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>Game time in seconds (scaled), at the start of the current frame or fixed step.</summary>
    public double GameTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double FixedTime { get; internal set; }
    /// <summary>Real seconds since start-up.</summary>
    public double RealTime { get; internal set; }
}

/// <summary>Script-style static view of the current engine's time.</summary>
public static class Time
{
    static TimeState T => Engine.Require().TimeState;
    public static float DeltaTime => T.InFixedStep ? T.FixedDeltaTime : T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = FloatChecks.Positive(value, "fixedDeltaTime"); }
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = FloatChecks.NotNegative(value, "timeScale"); }
    public static float GameTime => (float)(T.InFixedStep ? T.FixedTime : T.GameTime);
    public static float UnscaledTime => (float)T.UnscaledTime;
    public static float RealTime => (float)T.RealTime;
    public static int FrameCount => T.FrameCount;
}
