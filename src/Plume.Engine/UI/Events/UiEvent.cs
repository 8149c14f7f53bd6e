// A UI event that listeners join and leave (buttons' click, toggles' and scroll views' value changed), with none, one
// or two arguments; widgets derive their own named kinds from these. A listener added or removed while the event runs
// takes effect from the next run; invoking allocates nothing.
namespace Plume.Engine;

public abstract class UiEventBase<TDelegate> where TDelegate : Delegate
{
    readonly List<TDelegate> m_listeners = new();
    TDelegate[] m_snapshot = Array.Empty<TDelegate>();
    bool m_changed;

    public int ListenerCount => m_listeners.Count;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners.Add(listener);
        m_changed = true;
    }

    /// <summary>Removes one registration of the listener (the last added), if there is one.</summary>
    public void RemoveListener(TDelegate listener)
    {
        int i = m_listeners.LastIndexOf(listener);
        if (i < 0) return;
        m_listeners.RemoveAt(i);
        m_changed = true;
    }

    public void RemoveAllListeners()
    {
        m_listeners.Clear();
        m_changed = true;
    }

    /// <summary>The listeners as of now; a listener that throws is logged and the rest still run.</summary>
    protected TDelegate[] Snapshot()
    {
        if (m_changed)
        {
            m_snapshot = m_listeners.ToArray();
            m_changed = false;
        }
        return m_snapshot;
    }

    protected static void Report(Exception ex) => Log.Exception(ex, "UI event listener");
}

public class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Snapshot())
        {
            try { l(); }
            catch (Exception ex) { Report(ex); }
        }
    }
}

public class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var l in Snapshot())
        {
            try { l(value); }
            catch (Exception ex) { Report(ex); }
        }
    }
}

public class UiEvent<T1, T2> : UiEventBase<Action<T1, T2>>
{
    public void Invoke(T1 first, T2 second)
    {
        foreach (var l in Snapshot())
        {
            try { l(first, second); }
            catch (Exception ex) { Report(ex); }
        }
    }
}
