// What a stepped task can yield: each names the point of the frame loop where it resumes.
namespace Plume.Engine;

/// <summary>Resume after drawing, at the end of the frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume after the next physics tick.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume once this many seconds of game time (scaled) have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume on a later frame, counted in frames (1 is the next frame).</summary>
public sealed class WaitForFrames(int frames)
{
    public int Frames { get; } = frames;
}

/// <summary>Work that completes on a later frame; a stepped task that yields it resumes when it is done.</summary>
public interface IOperation
{
    bool IsDone { get; }
}

/// <summary>A wait whose end the waiter decides, checked every frame.</summary>
public abstract class CustomWait : IOperation
{
    public abstract bool KeepWaiting { get; }
    bool IOperation.IsDone => !KeepWaiting;
}

/// <summary>An operation with progress and a completion event raised on the main thread.</summary>
public class Operation : IOperation
{
    Action<Operation>? m_completed;

    public bool IsDone { get; private set; }
    public float Progress { get; set; }
    public int Priority { get; set; }

    /// <summary>Raised once when done; added after completion it runs at once.</summary>
    public event Action<Operation> Completed
    {
        add { if (IsDone) value(this); else m_completed += value; }
        remove => m_completed -= value;
    }

    public void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var handlers = m_completed;
        m_completed = null;
        handlers?.Invoke(this);
    }
}
