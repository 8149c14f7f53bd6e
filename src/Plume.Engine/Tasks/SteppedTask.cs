// A routine the engine resumes on later frames; owned by a component and ended with it.
using System.Collections;

namespace Plume.Engine;

/// <summary>
/// Keeps a routine's state between resumes. TaskScheduler writes the wait fields when it parks the
/// task and reads them to see whether it is due. The top of m_stack is the enumerator now running;
/// those beneath wait for it to end.
/// </summary>
public sealed class SteppedTask : IOperation
{
    internal readonly Stack<IEnumerator> m_stack = new();
    internal WaitKind m_wait;
    internal double m_resumeAt;
    internal int m_resumeFrame;
    internal int m_parkFrame;
    internal long m_parkFixedStep;
    internal IOperation? m_operation;

    internal SteppedTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        m_stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    bool IOperation.IsDone => !IsRunning;

    /// <summary>
    /// Leaves the scheduler's lists alone; RunList drops a stopped task when it reaches it. The
    /// stack is emptied even in the middle of a step, so Step checks IsRunning before touching it
    /// again.
    /// </summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        m_stack.Clear();
        m_operation = null;
        Owner.m_tasks?.Remove(this);
    }

    internal enum WaitKind { NextFrame, EndOfFrame, FixedUpdate, GameSeconds, RealSeconds, Operation, Frames }
}
