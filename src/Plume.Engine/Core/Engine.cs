// The engine: owns the scene, components' lifecycle, stepped tasks and the frame loop.
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Plume.Engine;

/// <summary>
/// Components reach the engine through the static Require, so one instance is current at a time. A
/// component is awoken once when its node is active, goes live or not through RefreshLive, is
/// started from a queue before its first tick, and is destroyed at the end of the frame, or at once
/// outside one. RunFrame drives these steps in a fixed order, and handler exceptions are logged so
/// the frame goes on. Dispose raises quit and must come last.
/// </summary>
public sealed class Engine : IDisposable
{
    static Engine? s_current;
    static int s_serial;

    /// <summary>
    /// Awoken components, listed by the ticks they override. Disabled ones stay in place and are
    /// passed over by flag; destroyed ones stay until CompactLists.
    /// </summary>
    readonly List<Component> m_updates = new(), m_fixedUpdates = new(), m_lateUpdates = new();
    /// <summary>
    /// Live components waiting for their first Start. Their m_startQueued flag keeps a component
    /// from being entered twice.
    /// </summary>
    readonly List<Component> m_startQueue = new();
    readonly List<EngineObject> m_destroyQueue = new();
    /// <summary>
    /// Indexed by the numeric value of FramePhase, so those values must run from 0 without gaps.
    /// </summary>
    readonly List<Action>[] m_systems;
    readonly Stopwatch m_clock = Stopwatch.StartNew();
    /// <summary>
    /// Components destroyed since the last compaction; zero lets a frame skip scanning the tick
    /// lists.
    /// </summary>
    int m_destroyedInLists;
    /// <summary>
    /// Scaled time in seconds not yet used up by fixed steps; the remainder carries over to the
    /// next frame.
    /// </summary>
    double m_fixedAccumulator;
    bool m_quitRequested, m_quitRaised;

    public Engine(EngineOptions options, IBackend? backend = null)
    {
        Options = options;
        // Set before the parts are built, so code they call can already use Require, though
        // properties assigned further down are still null at that point.
        s_current = this;
        m_systems = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < m_systems.Length; i++) m_systems[i] = new List<Action>();
        // The folder must exist before the log file is opened inside it.
        Directory.CreateDirectory(options.AppHome);
        if (options.WritePlayerLog) Log.OpenFile(Path.Combine(options.AppHome, "Player.log"));
        // A backend passed in becomes the engine's to dispose, just like one created here.
        Backend = backend ?? BackendFactory.Create(options);
        GlyphRasterizer = BackendFactory.CreateGlyphRasterizer();
        TimeState = new TimeState();
        MainThread = new MainThreadQueue();
        Messages = new NodeMessages(this);
        Tasks = new TaskScheduler(this);
        Scenes = new SceneManager(this);
        Application = new ApplicationState(options);
        Screen = new ScreenState(this);
        Preferences = new StoredPreferences(Path.Combine(options.AppHome, "prefs.json"));
        Services = new ServiceRegistry();
        // The default output factory reads Backend when it runs, so the backend has to be assigned
        // before this line.
        Audio = new AudioSystem(this, options.AudioOutput ?? (() => AudioOutputs.Open(Backend, AudioSystem.SampleRate)));
        if (options.AudioOutPath != null) Audio.Record(options.AudioOutPath);
    }

    /// <summary>Glyph bitmaps for the text layer, the same with or without a window.</summary>
    public IGlyphRasterizer GlyphRasterizer { get; }

    /// <summary>The engine of this process, or null before one is made.</summary>
    public static Engine? Current => s_current;

    public static Engine Require() => s_current ?? throw new InvalidOperationException("no engine is running");

    /// <summary>
    /// The count is static, so numbering goes on across engines in the same process. The first
    /// serial is 1, and the interlocked step keeps concurrent callers from sharing one.
    /// </summary>
    internal static int NextSerial() => Interlocked.Increment(ref s_serial);

    public EngineOptions Options { get; }
    public IBackend Backend { get; }
    public TimeState TimeState { get; }
    public MainThreadQueue MainThread { get; }
    /// <summary>Messages by method name to named nodes (results from the Android layer arrive this way).</summary>
    public NodeMessages Messages { get; }
    public TaskScheduler Tasks { get; }
    public SceneManager Scenes { get; }
    public ApplicationState Application { get; }
    public ScreenState Screen { get; }
    public StoredPreferences Preferences { get; }
    /// <summary>Shared engine services (asset loaders, event system, tweens) by type.</summary>
    public ServiceRegistry Services { get; }
    /// <summary>The mixer and where its stream goes.</summary>
    public AudioSystem Audio { get; }
    public bool InFrame { get; private set; }
    public bool QuitRequested => m_quitRequested;

    /// <summary>Adds work to run at a point of every frame, after what was added before.</summary>
    public void AddSystem(FramePhase phase, Action run) => m_systems[(int)phase].Add(run);
    public void RemoveSystem(FramePhase phase, Action run) => m_systems[(int)phase].Remove(run);

    /// <summary>
    /// Sets a flag that Run tests between frames, so the current frame completes. The quit handlers
    /// run later, from Dispose.
    /// </summary>
    public void RequestQuit() => m_quitRequested = true;

    // ---- components' lifecycle -------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        // On an inactive node nothing happens yet; UpdateActive awakens the component when the
        // node first becomes active.
        if (c.Node.ActiveInHierarchy) Awaken(c);
    }

    void Awaken(Component c)
    {
        if (c.m_awoken) return;
        // Set before any handler runs, so an Awake that changes node activity cannot lead to a
        // second Awake.
        c.m_awoken = true;
        var kind = TickKinds.Of(c.GetType());
        if ((kind & TickKinds.Kind.Update) != 0) m_updates.Add(c);
        if ((kind & TickKinds.Kind.Fixed) != 0) m_fixedUpdates.Add(c);
        if ((kind & TickKinds.Kind.Late) != 0) m_lateUpdates.Add(c);
        Invoke(c, static x => x.Awake(), "Awake");
        // OnEnable therefore follows Awake within the same call, before the code that added the
        // component continues.
        if (!c.IsDestroyed) RefreshLive(c);
    }

    /// <summary>Brings the component's live state (enabled and active) up to date, raising enable or disable.</summary>
    internal void RefreshLive(Component c)
    {
        if (c.IsDestroyed || !c.m_awoken) return;
        // The queued flag counts against being live, so a component awaiting destruction cannot be
        // enabled again.
        bool live = c.Enabled && c.Node.ActiveInHierarchy && !c.m_destroyQueued;
        if (live == c.m_isLive) return;
        // The state is stored before the handler is called. An OnEnable that disables its own
        // component then registers as a real change and raises OnDisable in a nested call.
        c.m_isLive = live;
        c.RefreshTicking();
        if (live)
        {
            Invoke(c, static x => x.OnEnable(), "OnEnable");
            // Live is tested again because OnEnable may have switched the component off. Start
            // happens once in a lifetime, so enabling it again later does not queue it.
            if (!c.m_started && !c.m_startQueued && c.m_isLive)
            {
                c.m_startQueued = true;
                m_startQueue.Add(c);
            }
        }
        else
        {
            // Tasks end before OnDisable runs, and enabling the component again does not resume
            // them.
            c.StopAllTasks();
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>
    /// Works out the node's state from its own flag and its parent's state, so the parent must be
    /// up to date first. Components are handled before children.
    /// </summary>
    internal void UpdateActive(Node node)
    {
        bool active = node.ActiveSelf && (node.Parent == null || node.Parent.ActiveInHierarchy) && !node.IsDestroyed;
        // An already active node has nothing to tell its components, but a child's own flag may
        // differ, so the children are still checked.
        if (active == node.m_activeInHierarchy && active) { PropagateChildren(node); return; }
        node.m_activeInHierarchy = active;
        var comps = node.m_components;
        // The count is read afresh on each turn because handlers may add components to this node
        // while the loop runs.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (active && !c.m_awoken) Awaken(c);
            else RefreshLive(c);
        }
        PropagateChildren(node);
    }

    void PropagateChildren(Node node)
    {
        var children = node.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            bool active = child.ActiveSelf && node.m_activeInHierarchy;
            // Descends where the state changes. A child switched off by its own flag stays
            // inactive when its parent goes inactive, so its subtree is skipped.
            if (active != child.m_activeInHierarchy) UpdateActive(child);
        }
    }

    void Invoke(Component c, Action<Component> handler, string what)
    {
        // Swallowing the exception lets the caller finish its bookkeeping and go on to the next
        // component.
        try { handler(c); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.{what} on '{SafeName(c)}'"); }
    }

    static string SafeName(Component c) => c.IsDestroyed ? "(destroyed)" : c.Name;

    void RunStarts()
    {
        if (m_startQueue.Count == 0) return;
        // Starts queued by a Start run in the same pass.
        for (int i = 0; i < m_startQueue.Count; i++)
        {
            var c = m_startQueue[i];
            // Cleared before the checks, so a component passed over for being disabled can queue
            // again when it is next enabled.
            c.m_startQueued = false;
            if (c.IsDestroyed || c.m_started || !c.m_isLive) continue;
            // Set before the call, so a Start that throws is not retried and the component still
            // ticks.
            c.m_started = true;
            c.RefreshTicking();
            Invoke(c, static x => x.Start(), "Start");
        }
        m_startQueue.Clear();
    }

    /// <summary>Calls the tick on each live, started component; entries destroyed meanwhile are skipped.</summary>
    void Tick(List<Component> list, int phase)
    {
        // Components added during the pass are not started yet, so the span taken now covers every one due.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        // Declared outside the try block so the pass can resume after a failure: if entry 3
        // throws, it is logged and the loop continues at 4.
        int i = 0;
        while (i < span.Length)
        {
            // One try block around the whole run keeps the per-call cost at a plain virtual call.
            try
            {
                // The flag is read just before each call, so a component disabled by an earlier
                // one in the same pass is skipped.
                switch (phase)
                {
                    case 0: for (; i < span.Length; i++) { var c = span[i]; if (c.m_ticking) c.Update(); } break;
                    case 1: for (; i < span.Length; i++) { var c = span[i]; if (c.m_ticking) c.FixedUpdate(); } break;
                    default: for (; i < span.Length; i++) { var c = span[i]; if (c.m_ticking) c.LateUpdate(); } break;
                }
            }
            catch (Exception ex)
            {
                var c = span[i];
                string what = phase == 0 ? "Update" : phase == 1 ? "FixedUpdate" : "LateUpdate";
                Log.Exception(ex, $"{c.GetType().Name}.{what} on '{SafeName(c)}'");
                i++;
            }
        }
    }

    /// <summary>
    /// Kept out of the ticks because removing entries would shift them under the span that Tick is
    /// walking.
    /// </summary>
    void CompactLists()
    {
        if (m_destroyedInLists == 0) return;
        m_updates.RemoveAll(static c => c.IsDestroyed);
        m_fixedUpdates.RemoveAll(static c => c.IsDestroyed);
        m_lateUpdates.RemoveAll(static c => c.IsDestroyed);
        m_destroyedInLists = 0;
    }

    // ---- destruction --------------------------------------------------------------------------

    internal void DestroyDeferred(EngineObject obj)
    {
        // Repeated requests for a node or component stop here. Other objects carry no flag and may
        // be queued twice; DestroyNow ignores the second.
        switch (obj)
        {
            case Node n:
                if (n.m_destroyQueued) return;
                n.m_destroyQueued = true;
                break;
            case Component c:
                if (c.m_destroyQueued) return;
                c.m_destroyQueued = true;
                break;
        }
        // Outside a frame no end-of-frame pass is coming, so the object goes at once.
        if (!InFrame) { DestroyNow(obj); return; }
        m_destroyQueue.Add(obj);
    }

    // One object that fails to go (a throwing destroy handler) is logged; the rest of the queue still goes.
    void RunDeferredDestruction()
    {
        // The growing count is intended: objects queued by a destroy handler go in this same pass.
        for (int i = 0; i < m_destroyQueue.Count; i++)
        {
            var obj = m_destroyQueue[i];
            try { DestroyNow(obj); }
            catch (Exception ex) { Log.Exception(ex, $"destroying {obj.GetType().Name} '{obj.Name}' at the end of the frame"); }
        }
        m_destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case Node n:
                DestroyNode(n);
                n.DetachForDestroy();
                break;
            // Must stand before the Component case, since a transform is a component too;
            // destroying it takes its whole node along.
            case Transform t:
                DestroyNow(t.Node);
                break;
            case Component c:
                DestroyComponent(c);
                c.Node.m_components.Remove(c);
                break;
            default:
                obj.IsDestroyed = true;
                obj.OnObjectDestroyed();
                break;
        }
    }

    void DestroyNode(Node n)
    {
        // Children first see their node go inactive, then every component is destroyed, parent first.
        n.m_activeInHierarchy = false;
        // Iterates over a copy, as OnDisable handlers may add or remove components.
        foreach (var c in n.m_components.ToArray()) RefreshLive(c);
        // The child's subtree is finished before this node's components go. For parent P and child
        // C the order is P disabled, C disabled, C destroyed, P destroyed.
        foreach (var child in n.m_children.ToArray()) DestroyNode(child);
        foreach (var c in n.m_components.ToArray()) DestroyComponent(c);
        n.IsDestroyed = true;
        n.OnObjectDestroyed();
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        // Makes RefreshLive compute "not live", so a live component gets OnDisable before
        // OnDestroy. This must precede IsDestroyed, which would make RefreshLive return early.
        c.m_destroyQueued = true;
        if (c.m_isLive) RefreshLive(c);
        c.StopAllTasks();
        // A component that was never awoken gets no OnDestroy. The destroyed mark comes after the
        // handler, which therefore still runs on an intact component.
        if (c.m_awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        c.m_isLive = false;
        c.RefreshTicking();
        c.OnObjectDestroyed();
        m_destroyedInLists++;
    }

    // ---- application events -------------------------------------------------------------------

    public void SetPaused(bool paused)
    {
        // Handlers hear changes only. The new state is stored first, so they read the current
        // value, and components are told before the application's own listeners.
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        ForEachLive(c => c.OnApplicationPause(paused), "OnApplicationPause");
        Application.RaisePause(paused);
    }

    public void SetFocused(bool focused)
    {
        if (Application.IsFocused == focused) return;
        Application.IsFocused = focused;
        ForEachLive(c => c.OnApplicationFocus(focused), "OnApplicationFocus");
        Application.RaiseFocus(focused);
    }

    void ForEachLive(Action<Component> handler, string what)
    {
        // Works on copies because handlers may change nodes and components. Live is tested at the
        // moment of the call, so one disabled by an earlier handler is left out.
        foreach (var node in Scenes.AllNodes().ToList())
            foreach (var c in node.m_components.ToArray())
                if (c.m_isLive) Invoke(c, handler, what);
    }

    /// <summary>The application ends: quit handlers, then every node is destroyed (so destroy handlers run, as
    /// when a phone closes the app), then the quitting event for services, then preferences are saved.</summary>
    void RaiseQuit()
    {
        if (m_quitRaised) return;
        m_quitRaised = true;
        ForEachLive(c => c.OnApplicationQuit(), "OnApplicationQuit");
        // The persistent scene is appended last, so its nodes outlive those of the loaded scenes.
        foreach (var scene in Scenes.LoadedScenes.Append(Scenes.Persistent).ToList())
            foreach (var root in scene.m_roots.ToArray())
                if (!root.IsDestroyed) DestroyNow(root);
        Application.RaiseQuitting();
        try { Preferences.Save(); }
        catch (Exception ex) { Log.Exception(ex, "saving stored preferences"); }
    }

    // ---- the frame loop -----------------------------------------------------------------------

    void RunSystems(FramePhase phase)
    {
        var list = m_systems[(int)phase];
        // Work added to this phase while it runs is reached in the same pass.
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception ex) { Log.Exception(ex, $"engine system in {phase}"); }
        }
    }

    /// <summary>Runs one whole frame in the engine's fixed order.</summary>
    public void RunFrame()
    {
        // Thrown before the try block, so a nested call does not clear the outer frame's flag.
        if (InFrame) throw new InvalidOperationException("RunFrame is not re-entrant");
        InFrame = true;
        MainThread.BindToCurrentThread();
        try
        {
            Backend.BeginFrame();
            AdvanceTime();
            // A minimised window counts as paused. Handlers are told, but the rest of the frame
            // still runs.
            if (Backend.IsMinimized != Application.IsPaused) SetPaused(Backend.IsMinimized);
            if (Backend.IsFocused != Application.IsFocused) SetFocused(Backend.IsFocused);

            // 1. input
            RunSystems(FramePhase.Input);

            // 2. physics steps
            RunPhysics();

            // 3. frame tick, stepped tasks, tweens, main-thread messages
            RunStarts();
            // Starts have just run, so whatever input or physics enabled gets Start before Update.
            // A component first enabled during this tick waits for the next RunStarts and gets no
            // LateUpdate this frame.
            Tick(m_updates, 0);
            Tasks.RunFrameWaits();
            RunSystems(FramePhase.AfterFrameTick);
            MainThread.Drain();
            Messages.Deliver();

            // 4. late tick
            Tick(m_lateUpdates, 2);

            // 5. layout and graphics rebuild
            RunSystems(FramePhase.Rebuild);

            // 6. draw
            Backend.BeginDraw(ClearColor);
            RunSystems(FramePhase.Cameras);
            RunSystems(FramePhase.Draw);
            Backend.FinishDraw();

            // 7. end of frame
            Tasks.RunEndOfFrame();
            try { FrameFinished?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "end-of-frame handler"); }
            // Comes after drawing and the finished-frame event, so objects destroyed during the
            // frame exist until both are done.
            RunDeferredDestruction();
            Scenes.RunPendingLoad();
            // Placed after destruction and scene loading, so components destroyed by either leave
            // the lists in one scan.
            CompactLists();
            RunSystems(FramePhase.EndOfFrame);
        }
        finally
        {
            // Cleared even when the frame throws, or every later RunFrame would be refused.
            InFrame = false;
        }
        Backend.Present();
    }

    public Color32 ClearColor { get; set; } = new(30, 30, 36, 255);

    /// <summary>Raised after end-of-frame tasks, while the finished frame can still be read back.</summary>
    public event Action? FrameFinished;

    void AdvanceTime()
    {
        var t = TimeState;
        // A fixed frame time advances the clock by exactly that amount per frame, however long the
        // frame really took.
        double now = Backend.FixedFrameTime is double fixedDt ? t.RealTime + fixedDt : Backend.Now;
        // A clock that steps backwards gives a delta of zero rather than a negative one.
        double dt = Math.Max(0, now - t.RealTime);
        t.RealTime = now;
        // Caps the delta after a stall. With a maximum of 0.1, a 2 second gap moves RealTime by 2
        // but UnscaledTime by 0.1.
        double clamped = Math.Min(dt, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = (float)clamped;
        t.DeltaTime = (float)(clamped * t.TimeScale);
        t.UnscaledTime += clamped;
        t.GameTime += clamped * t.TimeScale;
        t.FrameCount++;
    }

    void RunPhysics()
    {
        var t = TimeState;
        // Uses the scaled delta, so a time scale of zero adds nothing and slow motion spaces the
        // steps out.
        m_fixedAccumulator += t.DeltaTime;
        int steps = 0;
        double step = t.FixedDeltaTime;
        // With a step of 0.02 and 0.05 accumulated, two steps run and 0.01 carries over. The
        // tolerance still grants a step when rounding leaves the sum a hair short.
        while (m_fixedAccumulator >= step - 1e-7)
        {
            // At the limit the backlog is dropped, not carried over, so slow frames cannot pile up
            // more and more steps. With a limit of 5, a step of 0.02 and 0.2 accumulated, 0.1 is
            // discarded.
            if (steps == Options.MaxFixedStepsPerFrame)
            {
                m_fixedAccumulator = 0;
                break;
            }
            m_fixedAccumulator -= step;
            steps++;
            t.InFixedStep = true;
            t.FixedStepCount++;
            t.FixedTime += step;
            try
            {
                // Repeated for each step, so a component enabled by one step is started before the
                // next one ticks it.
                RunStarts();
                Tick(m_fixedUpdates, 1);
                RunSystems(FramePhase.PhysicsStep);
                Tasks.RunFixed();
            }
            finally { t.InFixedStep = false; }
        }
    }

    /// <summary>Runs frames until quit, the window closes, or the frame limit is reached.</summary>
    public int Run(int? frames = null)
    {
        int ran = 0;
        // Tested before each frame, so a limit of 0 runs none. The return value counts completed
        // frames.
        while (!m_quitRequested && !Backend.ShouldClose && (frames == null || ran < frames))
        {
            RunFrame();
            ran++;
        }
        return ran;
    }

    public void Dispose()
    {
        // Quit handlers still need audio, the backend and Require, so they run before anything is
        // released. The log closes late to catch their errors.
        RaiseQuit();
        Audio.Dispose();
        Backend.Dispose();
        Log.CloseFile();
        // A newer engine may have become current since; it must not be cleared by an older one's
        // disposal.
        if (ReferenceEquals(s_current, this)) s_current = null;
    }
}

/// <summary>Which ticks a component type overrides, from its type table entry.</summary>
static class TickKinds
{
    [Flags]
    public enum Kind { None = 0, Update = 1, Fixed = 2, Late = 4 }

    /// <summary>
    /// Asked once per component, on awakening. A type overriding Update and LateUpdate yields 1 | 4
    /// = 5 and so enters two tick lists.
    /// </summary>
    public static Kind Of(Type type)
    {
        var traits = StoredTypes.TraitsOf(type);
        var k = Kind.None;
        if (traits.HasFlag(TypeTraits.Update)) k |= Kind.Update;
        if (traits.HasFlag(TypeTraits.FixedUpdate)) k |= Kind.Fixed;
        if (traits.HasFlag(TypeTraits.LateUpdate)) k |= Kind.Late;
        return k;
    }
}
