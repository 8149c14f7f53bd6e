// Work run off the main thread whose result is taken on the main thread, at the start of a later frame.
namespace Plume.Engine;

sealed class WorkerOperations
{
    readonly Engine m_engine;
    readonly List<Pending> m_pending = new();

    sealed record Pending(Task Work, int StartFrame, double Deadline, Action Finish, Action? TimedOut);

    WorkerOperations(Engine engine) => m_engine = engine;

    public static WorkerOperations Of(Engine engine) => engine.Services.GetOrAdd(() =>
    {
        var ops = new WorkerOperations(engine);
        // Before frame ticks and stepped tasks, so a task waiting on the operation resumes in the frame it completes.
        engine.AddSystem(FramePhase.Input, ops.Pump);
        return ops;
    });

    /// <summary>Calls finish on the main thread once work has ended, never in the frame it was started.</summary>
    /// <remarks>The time-out runs on the wall clock: work on another thread takes real time even when headless
    /// frames run faster than real time.</remarks>
    public void Add(Task work, Action finish, double timeoutSeconds = 0, Action? timedOut = null)
    {
        double deadline = timeoutSeconds > 0 ? WallClock() + timeoutSeconds : double.PositiveInfinity;
        m_pending.Add(new Pending(work, m_engine.TimeState.FrameCount, deadline, finish, timedOut));
    }

    static double WallClock() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    void Pump()
    {
        if (m_pending.Count == 0) return;
        int frame = m_engine.TimeState.FrameCount;
        double now = WallClock();
        for (int i = 0; i < m_pending.Count; i++)
        {
            var p = m_pending[i];
            if (frame <= p.StartFrame) continue;
            bool late = !p.Work.IsCompleted && now >= p.Deadline && p.TimedOut != null;
            if (!p.Work.IsCompleted && !late) continue;
            m_pending.RemoveAt(i--);
            try { (late ? p.TimedOut! : p.Finish)(); }
            catch (Exception ex) { Log.Exception(ex, "completing an operation"); }
        }
    }
}
