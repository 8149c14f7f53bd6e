/*
 * Checks when the engine calls a component's handlers: through frames, scene loads, activation,
 * deferred destruction, failures, pause and focus, and shutdown. A test starts an EngineFixture,
 * puts small recording or failing components on nodes, runs frames, and compares what was recorded
 * or logged with an exact list. Recorder and QuitProbe write to static lists, so each test that
 * uses them assigns a new list first. That works because xUnit runs the tests of one class one
 * after another.
 */
using Plume.Engine;

namespace Plume.Engine.Tests.Core;

public class LifecycleTests
{
    static Recorder Add(Node node, string tag)
    {
        // Awake runs inside AddComponent, so the tag is handed over before the component exists.
        s_pendingTag = tag;
        return node.AddComponent<Recorder>();
    }

    /// <summary>
    /// Hands the tag to the next Recorder, whose constructor gets no argument from AddComponent. It
    /// is read while the component is being created, so a Recorder added without going through Add
    /// would take the previous tag.
    /// </summary>
    static string s_pendingTag = "";

    /// <summary>Writes every handler call into a shared journal as "tag.Handler".</summary>
    sealed class Recorder : Component
    {
        /// <summary>
        /// One list for all recorders, so it shows the order between components as well as within
        /// one. Tests clear it between steps to compare each step alone.
        /// </summary>
        public static List<string> Journal = new();
        /// <summary>
        /// Copied once at construction, so later calls of Add do not change the tag of an existing
        /// recorder.
        /// </summary>
        readonly string m_tag = s_pendingTag;
        void Note(string what) => Journal.Add($"{m_tag}.{what}");
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        protected override void Update() => Note("Update");
        protected override void FixedUpdate() => Note("FixedUpdate");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    [Fact]
    public void TwoComponentsThroughAFrameAndASceneLoad()
    {
        Recorder.Journal = new();
        // One frame of 0.02 s gives exactly one physics tick per frame.
        using var fx = new EngineFixture(frameTime: 0.02);
        var scenes = new CodeSceneSource()
            .Add("first", () =>
            {
                var n = new Node("A");
                Add(n, "a");
                Add(n, "b");
            })
            .Add("second", () => Add(new Node("C"), "c"));
        fx.Engine.Scenes.Source = scenes;
        fx.Engine.Scenes.LoadScene("first");
        // Each AddComponent wakes and enables its component before it returns, so a is finished
        // before b exists. Start is absent because no frame has run yet.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        fx.Frames(1);
        // Each phase goes through all components before the next begins, and both Start calls come
        // before the first physics tick.
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, Recorder.Journal);

        Recorder.Journal.Clear();
        bool asked = false;
        fx.Engine.AddSystem(FramePhase.Input, () =>
        {
            // The system is called in every frame, so without this flag the later frame would load
            // the scene again.
            if (asked) return;
            asked = true;
            fx.Engine.Scenes.LoadScene("second"); // asked during a frame: carried out at its end
        });
        fx.Engine.RunFrame();
        // Start does not come back in the second frame. After the last LateUpdate, all old
        // components are disabled before any is destroyed, and only then is the new scene built.
        // c.Start is missing here because it waits for the next frame.
        Assert.Equal(new[]
        {
            "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
            "a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy", "c.Awake", "c.OnEnable",
        }, Recorder.Journal);

        Recorder.Journal.Clear();
        fx.Frames(1);
        Assert.Equal(new[] { "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void InactiveNodeWakesWhenActivatedAndSurvivorsKeepLiving()
    {
        Recorder.Journal = new();
        using var fx = new EngineFixture(frameTime: 0.02);
        fx.Engine.Scenes.Source = new CodeSceneSource().Add("one", () => { }).Add("two", () => { });
        var parent = new Node("P");
        parent.SetActive(false);
        var child = new Node("Child");
        child.SetParent(parent);
        Add(child, "x");
        // The child itself was never switched off; its inactive parent alone holds back Awake,
        // even though the component is already attached.
        Assert.Empty(Recorder.Journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Recorder.Journal);

        var keeper = new Node("Keeper");
        Add(keeper, "k");
        keeper.SurviveSceneLoads();
        fx.Engine.Scenes.LoadScene("two");
        // The parent was made by the test and not by a scene, yet the load destroys it. Only the
        // call to SurviveSceneLoads keeps a node.
        Assert.True(parent.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Recorder.Journal.Clear();
        fx.Frames(1);
        Assert.Contains("k.Update", Recorder.Journal);
    }

    sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AThrowingComponentIsLoggedWithItsStackAndOthersStillRun()
    {
        Recorder.Journal = new();
        using var fx = new EngineFixture();
        var n = new Node("N");
        n.AddComponent<Thrower>();
        Add(n, "after");
        fx.Frames(2);
        // Two frames give two updates and two logged exceptions. The throwing component is
        // therefore called again in the second frame, and the one added after it misses neither.
        Assert.Equal(2, Recorder.Journal.Count(s => s == "after.Update"));
        var logged = fx.Logged.Where(e => e.Level == LogLevel.Exception).ToList();
        Assert.Equal(2, logged.Count);
        Assert.Contains("Thrower.Update", logged[0].Message);
        Assert.Contains("boom", logged[0].StackTrace);
    }

    /// <summary>
    /// Destroys its victims and then its own node from inside the update pass, while the engine is
    /// still going through the components.
    /// </summary>
    sealed class Killer : Component
    {
        public List<Node> Victims = new();
        protected override void Update()
        {
            foreach (var v in Victims) Destroy(v);
            Destroy(Node);
        }
    }

    sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void DestroyingNodesWhileTheFrameIteratesThem()
    {
        using var fx = new EngineFixture();
        var killer = new Node("Killer").AddComponent<Killer>();
        var counters = Enumerable.Range(0, 5).Select(i => new Node("n" + i).AddComponent<Counter>()).ToList();
        killer.Victims.AddRange(counters.Select(c => c.Node));
        fx.Frames(1);
        // Destruction is deferred to the end of the frame: every counter still ran once.
        Assert.All(counters, c => Assert.Equal(1, c.Updates));
        Assert.All(counters, c => Assert.True(c.IsDestroyed));
        // Written with == so that the engine's own comparison is used; Assert.Null would look only
        // at the reference.
        Assert.True(killer.Node == null, "a destroyed node compares equal to null");
        fx.Frames(3);
        Assert.All(counters, c => Assert.Equal(1, c.Updates));
        Assert.DoesNotContain(fx.Logged, e => e.Level >= LogLevel.Error);
    }

    sealed class BrokenAsset : EngineObject
    {
        protected override void OnObjectDestroyed() => throw new InvalidOperationException("release failed");
    }

    sealed class PlainAsset : EngineObject;

    /// <summary>
    /// Three kinds of deferred work fail in one frame: a posted action, a FrameFinished handler and
    /// the release of an asset. Each must be logged once without stopping the loop.
    /// </summary>
    [Fact]
    public void AFailingDeferredStepIsLoggedAndTheFrameLoopGoesOn()
    {
        using var fx = new EngineFixture();
        var later = new PlainAsset { Name = "later" };
        var victim = new Node("Victim");
        fx.Engine.MainThread.Post(() => throw new InvalidOperationException("queued work failed"));
        fx.Engine.FrameFinished += Fail;
        new Node("Destroyer").AddComponent<OnceInUpdate>().Run = () =>
        {
            // The broken asset is queued first, so the two objects behind it show whether the
            // queue continues after the failure.
            EngineObject.Destroy(new BrokenAsset { Name = "broken" });
            EngineObject.Destroy(later);
            EngineObject.Destroy(victim);
        };
        fx.Frames(1);
        // The handler is removed after one frame. Otherwise it would fail again in the second and
        // the log would hold four exceptions, not three.
        fx.Engine.FrameFinished -= Fail;
        fx.Frames(1);
        Assert.True(later.IsDestroyed, "the queue goes on past the failure");
        Assert.True(victim.IsDestroyed);
        var logged = fx.Logged.Where(e => e.Level == LogLevel.Exception).Select(e => e.Message).ToList();
        Assert.Equal(3, logged.Count);
        Assert.Contains(logged, m => m.Contains("main-thread message") && m.Contains("queued work failed"));
        Assert.Contains(logged, m => m.Contains("end-of-frame handler"));
        Assert.Contains(logged, m => m.Contains("destroying BrokenAsset 'broken'") && m.Contains("release failed"));

        // A component that belongs to no node is refused at the call, not at the end of the frame.
        var loose = new RectTransform();
        var ex = Assert.Throws<ArgumentException>(() => EngineObject.Destroy(loose));
        Assert.Contains("not on a node", ex.Message);
        Assert.Throws<ArgumentException>(() => EngineObject.DestroyImmediate(loose));

        static void Fail() => throw new InvalidOperationException("handler failed");
    }

    /// <summary>
    /// Runs the given action in one update only. Run is set after AddComponent returns, and once it
    /// is null again, later frames do nothing.
    /// </summary>
    sealed class OnceInUpdate : Component
    {
        public Action? Run;
        protected override void Update() { Run?.Invoke(); Run = null; }
    }

    [Fact]
    public void ApplicationPauseAndFocusReachLiveComponents()
    {
        using var fx = new EngineFixture();
        var seen = new List<string>();
        var probe = new Node("Probe").AddComponent<AppProbe>();
        probe.Seen = seen;
        fx.Frames(1);
        fx.Backend.IsFocused = false;
        fx.Frames(1);
        fx.Backend.IsMinimized = true;
        fx.Frames(1);
        fx.Backend.IsMinimized = false;
        fx.Backend.IsFocused = true;
        fx.Frames(1);
        // The first frame adds nothing, since no state has changed yet. In the last frame both
        // states change at once, and the end of the pause is reported before the focus.
        Assert.Equal(new[] { "focus:False", "pause:True", "pause:False", "focus:True" }, seen);
    }

    sealed class AppProbe : Component
    {
        public List<string> Seen = new();
        protected override void OnApplicationPause(bool paused) => Seen.Add("pause:" + paused);
        protected override void OnApplicationFocus(bool focused) => Seen.Add("focus:" + focused);
    }

    sealed class QuitProbe : Component
    {
        public static List<string> Seen = new();
        protected override void OnApplicationQuit() => Seen.Add("quit:" + Name);
        protected override void OnDestroy() => Seen.Add("destroy:" + Name);
    }

    [Fact]
    public void EndingTheApplicationRunsQuitHandlersThenDestroysEveryNode()
    {
        QuitProbe.Seen = new();
        // There is no using here, because Dispose is the step under test and its calls must be
        // recorded before the comparison.
        var fx = new EngineFixture();
        var kept = new Node("Kept");
        kept.AddComponent<QuitProbe>();
        kept.SurviveSceneLoads();
        new Node("Plain").AddComponent<QuitProbe>();
        fx.Engine.Application.Quitting += () => QuitProbe.Seen.Add("quitting event");
        fx.Frames(2);
        fx.Dispose();
        // Kept was created first but comes after Plain in both rounds, as it survives scene loads.
        // Both quit handlers run before either node is destroyed, and the Quitting event comes
        // last.
        Assert.Equal(new[] { "quit:Plain", "quit:Kept", "destroy:Plain", "destroy:Kept", "quitting event" }, QuitProbe.Seen);
    }
}
