// Hand-overs from worker threads to the main thread, drained once per frame.
using System.Collections.Concurrent;

namespace Plume.Engine;

public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> m_queue = new();
    int m_mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == m_mainThreadId;

    internal void BindToCurrentThread() => m_mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Queues the action for the main thread; safe from any thread.</summary>
    public void Post(Action action) => m_queue.Enqueue(action);

    public int Count => m_queue.Count;

    /// <summary>Runs what was queued before this call; work queued while draining waits for the next frame.</summary>
    public void Drain()
    {
        int n = m_queue.Count;
        for (int i = 0; i < n && m_queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, "main-thread message"); }
        }
    }
}
