// Resumes stepped tasks at the points of the frame loop they wait for.
using System.Collections;

namespace Plume.Engine;

/// <summary>
/// Each of three points in the frame has a pair of lists. Start runs a task up to its first wait,
/// Park puts it in the "next" list of the right pair, and RunList swaps the pair and steps the
/// tasks that are due, which park again or end.
/// </summary>
public sealed class TaskScheduler
{
    readonly Engine m_engine;
    List<SteppedTask> m_frame = new(), m_frameNext = new();
    List<SteppedTask> m_endOfFrame = new(), m_endOfFrameNext = new();
    List<SteppedTask> m_fixed = new(), m_fixedNext = new();

    internal TaskScheduler(Engine engine) => m_engine = engine;

    /// <summary>
    /// RunList empties the current lists when it finishes, so between passes the parked tasks are
    /// in the "next" lists.
    /// </summary>
    public int RunningCount => m_frameNext.Count + m_endOfFrameNext.Count + m_fixedNext.Count;

    internal SteppedTask Start(Component owner, IEnumerator routine)
    {
        if (EngineObject.IsNone(owner)) throw new InvalidOperationException("cannot start a stepped task on a destroyed component");
        if (!owner.Node.ActiveInHierarchy) throw new InvalidOperationException($"cannot start a stepped task: node '{owner.Node.Name}' is inactive");
        var task = new SteppedTask(owner, routine);
        (owner.m_tasks ??= new()).Add(task);
        // The first step runs before Start returns, so a routine that never waits comes back
        // already ended. The task is in the owner's list by then, because Stop removes it from
        // there.
        Step(task);
        return task;
    }

    /// <summary>Advances the task until it yields a wait, ends, or fails.</summary>
    void Step(SteppedTask task)
    {
        while (task.IsRunning)
        {
            // A running task has at least one enumerator: the constructor pushes the first, and
            // the task is stopped as soon as the last is popped.
            var top = task.m_stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                // A failure in a nested routine ends the whole task, outer routines included. It
                // is logged and not rethrown, so the other tasks of the pass still run.
                Log.Exception(ex, $"stepped task on {task.Owner.GetType().Name} '{task.Owner.Name}'");
                task.Stop();
                return;
            }
            // The routine may have stopped its own task (for example by deactivating its node).
            if (!task.IsRunning) return;
            if (!moved)
            {
                // When a nested routine ends, the one that yielded it goes on in the same step,
                // without losing a frame.
                task.m_stack.Pop();
                if (task.m_stack.Count == 0) { task.Stop(); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Park(task, SteppedTask.WaitKind.NextFrame);
                    return;
                case IEnumerator nested:
                    // The nested routine starts at once, in this same step.
                    task.m_stack.Push(nested);
                    continue;
                case WaitForEndOfFrame:
                    Park(task, SteppedTask.WaitKind.EndOfFrame);
                    return;
                case WaitForFixedUpdate:
                    Park(task, SteppedTask.WaitKind.FixedUpdate);
                    return;
                case WaitForSeconds s:
                    // The end time is fixed at the yield: 0.5 seconds asked for at 10.0 ends at
                    // 10.5. With zero seconds the task still waits for the next frame pass,
                    // because it is parked.
                    task.m_resumeAt = m_engine.TimeState.GameTime + s.Seconds;
                    Park(task, SteppedTask.WaitKind.GameSeconds);
                    return;
                case WaitForSecondsRealtime r:
                    task.m_resumeAt = m_engine.TimeState.RealTime + r.Seconds;
                    Park(task, SteppedTask.WaitKind.RealSeconds);
                    return;
                case WaitForFrames f:
                    // Zero or a negative count is taken as 1: at frame 40, a wait of 3 resumes at
                    // 43 and a wait of 0 at 41.
                    task.m_resumeFrame = m_engine.TimeState.FrameCount + Math.Max(1, f.Frames);
                    Park(task, SteppedTask.WaitKind.Frames);
                    return;
                case IOperation op:
                    // An operation that is already done costs no wait.
                    if (op.IsDone) continue;
                    task.m_operation = op;
                    Park(task, SteppedTask.WaitKind.Operation);
                    return;
                default:
                    // Any other value waits one frame, as scripts expect of unknown yields.
                    Park(task, SteppedTask.WaitKind.NextFrame);
                    return;
            }
        }
    }

    void Park(SteppedTask task, SteppedTask.WaitKind kind)
    {
        task.m_wait = kind;
        task.m_parkFrame = m_engine.TimeState.FrameCount;
        task.m_parkFixedStep = m_engine.TimeState.FixedStepCount;
        // Every wait other than end of frame and fixed update shares the frame list, where Ready
        // tells them apart by m_wait.
        var list = kind switch
        {
            SteppedTask.WaitKind.EndOfFrame => m_endOfFrameNext,
            SteppedTask.WaitKind.FixedUpdate => m_fixedNext,
            _ => m_frameNext,
        };
        list.Add(task);
    }

    bool Ready(SteppedTask task)
    {
        var t = m_engine.TimeState;
        // The small tolerance keeps a rounding error in the summed times from costing an extra
        // frame. The strict comparisons with the parked frame and step stop a task from resuming
        // in the frame or tick in which it parked.
        return task.m_wait switch
        {
            SteppedTask.WaitKind.GameSeconds => t.GameTime >= task.m_resumeAt - 1e-9,
            SteppedTask.WaitKind.RealSeconds => t.RealTime >= task.m_resumeAt - 1e-9,
            SteppedTask.WaitKind.Frames => t.FrameCount >= task.m_resumeFrame,
            SteppedTask.WaitKind.Operation => task.m_operation!.IsDone,
            SteppedTask.WaitKind.FixedUpdate => t.FixedStepCount > task.m_parkFixedStep,
            SteppedTask.WaitKind.NextFrame => t.FrameCount > task.m_parkFrame,
            _ => true,
        };
    }

    internal void RunFrameWaits() => RunList(ref m_frame, ref m_frameNext, true);
    /// <summary>
    /// No readiness check is needed, since being in this list is the whole condition: a task parked
    /// earlier in the frame resumes in this pass.
    /// </summary>
    internal void RunEndOfFrame() => RunList(ref m_endOfFrame, ref m_endOfFrameNext, false);
    internal void RunFixed() => RunList(ref m_fixed, ref m_fixedNext, true);

    // Tasks parked during this pass go to the "next" list and wait for the next pass.
    void RunList(ref List<SteppedTask> current, ref List<SteppedTask> next, bool checkReady)
    {
        (current, next) = (next, current);
        // The swap went through the refs and so changed the fields themselves; Park now adds to
        // the other list, and this one does not grow while it is walked.
        var list = current;
        for (int i = 0; i < list.Count; i++)
        {
            var task = list[i];
            if (!task.IsRunning) continue;
            // A task that is not due moves to the "next" list with its wait fields unchanged, to
            // be tested again in the next pass.
            if (checkReady && !Ready(task)) { next.Add(task); continue; }
            // Lets go of the finished operation before stepping; Step sets the field again if the
            // routine yields another.
            task.m_operation = null;
            Step(task);
        }
        // The next swap makes this list the "next" one, so it has to be empty or its tasks would
        // be run again.
        list.Clear();
    }
}
