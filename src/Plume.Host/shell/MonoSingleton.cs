// Singleton component base: one instance, found in the loaded scenes or created on its own node.
using Plume.Engine;

namespace Plume.Host;

public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    public static T? m_Instance;
    static ApplicationState? s_quitHooked;

    /// <summary>The one instance: the stored one, else any in the loaded scenes, else a new node's.</summary>
    public static T instance
    {
        get
        {
            HookQuit();
            if (!EngineObject.IsNone(m_Instance)) return m_Instance!;
            m_Instance = null;
            foreach (var node in Engine.Engine.Require().Scenes.AllNodes())
            {
                var found = node.GetComponent<T>();
                if (found != null) { m_Instance = found; return found; }
            }
            var created = new Node("Singleton of " + typeof(T).Name).AddComponent<T>();
            m_Instance = created;
            created.Init();
            return created;
        }
    }

    static void HookQuit()
    {
        var app = Engine.Engine.Require().Application;
        if (ReferenceEquals(s_quitHooked, app)) return;
        s_quitHooked = app;
        app.Quitting += () => m_Instance = null;
    }

    public virtual void Init() { }

    public void Create() { }

    /// <summary>Takes this component as the instance when none is set; types with their own creation handler skip it.</summary>
    protected override void Awake()
    {
        if (EngineObject.IsNone(m_Instance)) m_Instance = (T)this;
    }
}
